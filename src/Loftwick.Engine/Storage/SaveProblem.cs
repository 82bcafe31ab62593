namespace Loftwick.Engine.Storage;

/// <summary>Why a store's last save did not reach the disk: the kind, and the system's own words for the log.</summary>
public sealed record SaveProblem(SaveProblemKind Kind, string Detail)
{
    /// <summary>The kind of a write's failure, from its exception.</summary>
    public static SaveProblem Of(Exception e) => new(e switch
    {
        UnauthorizedAccessException => SaveProblemKind.NotAllowed,
        // the system's error number: 28 no space left, 122 quota used up, 30 read-only file system, 13/1 denied
        IOException { HResult: 28 or 122 } => SaveProblemKind.DiskFull,
        IOException { HResult: 30 or 13 or 1 } => SaveProblemKind.NotAllowed,
        _ => SaveProblemKind.Other,
    }, e.Message);
}
