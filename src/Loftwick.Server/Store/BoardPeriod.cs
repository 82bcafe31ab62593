namespace Loftwick.Server.Store;

/// <summary>The three boards a reply carries; the numbers are stored in the database.</summary>
public enum BoardPeriod
{
    Day = 1,
    Week = 2,
    Month = 3,
}

