namespace Loftwick.Engine.Storage;

/// <summary>Why a store's file could not be written, in the few kinds a player can act on.</summary>
public enum SaveProblemKind
{
    /// <summary>The folder (or the file) may not be written: read-only, or not the player's.</summary>
    NotAllowed,

    /// <summary>No room left on the disk (or the player's quota is used up).</summary>
    DiskFull,

    /// <summary>Something else than a file stands where the file belongs (a folder of that name).</summary>
    NotAFile,

    /// <summary>A damaged file that could not be moved aside is left as it is, so nothing is written over it.</summary>
    DamagedFileKept,

    /// <summary>Any other error of the system.</summary>
    Other,
}
