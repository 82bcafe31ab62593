namespace Loftwick.Server;

/// <summary>Where the score records live.</summary>
public enum StoreKind
{
    Sqlite,
    Postgres,
}
