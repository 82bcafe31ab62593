namespace Loftwick.Server.Core;

/// <summary>Where the score records live.</summary>
public enum StoreKind
{
    Sqlite,
    Postgres,
}
