using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Loftwick.Desktop.Hosting;

/// <summary>
/// One copy of the game per data folder: a lock on a file in it, held while the copy runs. The system drops
/// the lock when the process ends in any way (a crash, a kill), so nothing stale is left to clear. The file
/// names the holder's process, so a second launch can find its window and bring it forward.
/// </summary>
public sealed partial class InstanceLock : IDisposable
{
    public const string FileName = "loftwick.lock";

    private int _fd;

    private InstanceLock(int fd, string path)
    {
        _fd = fd;
        Path = path;
    }

    public string Path { get; }

    /// <summary>
    /// Takes the data folder's lock. Null when another copy holds it; a lock that cannot be made at all (a file
    /// system without locks, a folder that cannot be written) lets this copy run unguarded, with <paramref name="why"/> set.
    /// </summary>
    public static InstanceLock? TryTake(string dataFolder, out string? why)
    {
        why = null;
        var path = System.IO.Path.Combine(dataFolder, FileName);
        var fd = open(path, O_RDWR | O_CREAT | O_CLOEXEC, 0x180 /* 0600 */);
        if (fd < 0)
        {
            why = $"{path} cannot be opened (error {Marshal.GetLastPInvokeError()})";
            return new InstanceLock(-1, path);
        }
        if (flock(fd, LOCK_EX | LOCK_NB) == 0)
        {
            var held = new InstanceLock(fd, path);
            held.Note();
            return held;
        }
        var error = Marshal.GetLastPInvokeError();
        close(fd);
        if (error == EWOULDBLOCK) return null;
        why = $"{path} cannot be locked (error {error})";
        return new InstanceLock(-1, path);
    }

    /// <summary>Whether this copy holds the lock (false when it runs unguarded).</summary>
    public bool Held => _fd >= 0;

    /// <summary>Writes this process into the lock file, for a second launch to find.</summary>
    private void Note()
    {
        if (_fd < 0) return;
        var text = Encoding.ASCII.GetBytes(string.Create(CultureInfo.InvariantCulture, $"pid {Environment.ProcessId}\n"));
        if (ftruncate(_fd, 0) != 0) return;
        pwrite(_fd, text, text.Length, 0);
    }

    /// <summary>The process that holds the lock, as it noted (0 when the file cannot be read).</summary>
    public static int HolderProcess(string dataFolder)
    {
        // read without the runtime's own file lock, which the holder's lock would refuse
        var fd = open(System.IO.Path.Combine(dataFolder, FileName), O_RDONLY | O_CLOEXEC, 0);
        if (fd < 0) return 0;
        try
        {
            var buffer = new byte[256];
            var n = read(fd, buffer, buffer.Length);
            if (n <= 0) return 0;
            foreach (var line in Encoding.ASCII.GetString(buffer, 0, (int)n).Split('\n'))
                if (line.StartsWith("pid ", StringComparison.Ordinal)
                    && int.TryParse(line.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out var pid))
                    return pid;
            return 0;
        }
        finally { close(fd); }
    }

    public void Dispose()
    {
        if (_fd < 0) return;
        close(_fd);
        _fd = -1;
    }

    private const int O_RDONLY = 0, O_RDWR = 2, O_CREAT = 0x40, O_CLOEXEC = 0x80000;
    private const int LOCK_EX = 2, LOCK_NB = 4, EWOULDBLOCK = 11;

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int flock(int fd, int operation);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int ftruncate(int fd, long length);

    [LibraryImport("libc", SetLastError = true)]
    private static partial nint pwrite(int fd, byte[] buffer, nint count, long offset);

    [LibraryImport("libc", SetLastError = true)]
    private static partial nint read(int fd, byte[] buffer, nint count);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
