using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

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

    /// <summary>The most a file the game keeps or is handed may hold; a larger one is taken as damaged.</summary>
    public const long MaxReadBytes = 4 * 1024 * 1024;

    /// <summary>
    /// A whole text file (UTF-8 unless a byte-order mark says otherwise), read only when it is a regular file of
    /// at most <paramref name="maxBytes"/>: a link to a device cannot fill the memory, a FIFO cannot stop the game.
    /// Throws <see cref="RefusedFileException"/> for those, and the usual exceptions of a file that cannot be read.
    /// </summary>
    public static string ReadAllText(string path, long maxBytes = MaxReadBytes)
    {
        using var reader = new StreamReader(new MemoryStream(ReadAllBytes(path, maxBytes)), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The bytes of a regular file of at most <paramref name="maxBytes"/>; see <see cref="ReadAllText"/>.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes = MaxReadBytes)
    {
        using var file = new FileStream(OpenRegular(path, maxBytes), FileAccess.Read, bufferSize: 0);
        var bytes = new MemoryStream();
        var chunk = new byte[64 * 1024];
        // bounded however the file grows while it is read
        for (int n; (n = file.Read(chunk)) > 0;)
        {
            if (bytes.Length + n > maxBytes) throw TooLarge(null, maxBytes);
            bytes.Write(chunk, 0, n);
        }
        return bytes.ToArray();
    }

    private static RefusedFileException TooLarge(long? size, long max) => new(size is { } n
        ? FormattableString.Invariant($"it holds {n:N0} bytes, and at most {max:N0} are read")
        : FormattableString.Invariant($"it holds more than the {max:N0} bytes that are read at most"));

    private static SafeFileHandle OpenRegular(string path, long maxBytes)
    {
        if (!OperatingSystem.IsLinux())
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > maxBytes) throw TooLarge(info.Length, maxBytes);
            return File.OpenHandle(path);
        }
        // not blocking: opening a FIFO would otherwise wait for a writer that never comes
        var fd = open(path, ReadOnly | NonBlocking | CloseOnExec);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                2 or 20 => new FileNotFoundException($"Could not find file '{path}'.", path),
                13 or 1 => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
                _ => new IOException($"'{path}' cannot be opened (error {errno})."),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (KindOf(fd) is { } kind and not "a regular file") throw new RefusedFileException($"it is {kind}, not a regular file");
            var length = RandomAccess.GetLength(handle);
            if (length > maxBytes) throw TooLarge(length, maxBytes);
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private const int ReadOnly = 0, NonBlocking = 0x800, CloseOnExec = 0x80000;

    /// <summary>What kind of file an open descriptor is, from its status; null where that cannot be read here.</summary>
    internal static unsafe string? KindOf(int fd)
    {
        // where the mode lies in the system's file status record
        var modeAt = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => 24,
            Architecture.Arm64 => 16,
            _ => -1,
        };
        if (modeAt < 0) return null;
        var status = stackalloc byte[256];
        int result;
        try { result = fstat(fd, status); }
        catch (EntryPointNotFoundException)
        {
            // C libraries before 2.33 name it by its versioned form only
            try { result = __fxstat(RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 1 : 0, fd, status); }
            catch (EntryPointNotFoundException) { return null; }
        }
        if (result != 0) return null;
        var mode = *(uint*)(status + modeAt) & 0xF000;
        return mode switch
        {
            0x8000 => "a regular file",
            0x1000 => "a FIFO",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            0x4000 => "a folder",
            _ => "not a file of a known kind",
        };
    }

    [LibraryImport("libc", SetLastError = true)]
    private static unsafe partial int fstat(int fd, byte* status);

    [LibraryImport("libc", SetLastError = true)]
    private static unsafe partial int __fxstat(int version, int fd, byte* status);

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
