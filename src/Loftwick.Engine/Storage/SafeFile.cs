using System.Runtime.InteropServices;

namespace Loftwick.Engine.Storage;

/// <summary>The file moves the game's stores share, so a crash or a damaged file never costs the player what was saved.</summary>
public static partial class SafeFile
{
    /// <summary>
    /// Flushes the folder that holds <paramref name="path"/>, so a rename into it survives a power cut. Where the
    /// system has no such flush (Windows journals the rename itself) this is a no-op that succeeds.
    /// </summary>
    public static bool SyncFolder(string path, out string reason)
    {
        reason = "";
        if (OperatingSystem.IsWindows()) return true;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var fd = open(dir, 0 /* O_RDONLY */);
        if (fd < 0)
        {
            reason = $"open failed, error {Marshal.GetLastPInvokeError()}";
            return false;
        }
        try
        {
            if (fsync(fd) == 0) return true;
            reason = $"fsync failed, error {Marshal.GetLastPInvokeError()}";
            return false;
        }
        finally { close(fd); }
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc")]
    private static partial int close(int fd);

    /// <summary>
    /// Writes through a temporary file flushed to disk and then renamed over the target: a run stopped
    /// mid-write leaves the previous file whole. <paramref name="beforeRename"/> is a test seam.
    /// </summary>
    public static void Write(string path, Action<Stream> write, Action? beforeRename = null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            write(fs);
            fs.Flush(flushToDisk: true);
        }
        beforeRename?.Invoke();
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>
    /// Moves a damaged file aside so a fresh one can be written: to <paramref name="aside"/>, or, when an earlier
    /// damaged file already lies there, to the first free name after it (".1", ".2" ...), so none is lost.
    /// False, with the reason, when the folder refuses: the caller must then not write over the damaged file.
    /// </summary>
    public static bool TryMoveAside(string path, string aside, out string keptAs, out string reason)
    {
        keptAs = aside;
        for (var n = 1; File.Exists(keptAs); n++) keptAs = $"{aside}.{n}";
        try
        {
            File.Move(path, keptAs, overwrite: false);
            reason = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return false;
        }
    }
}
