using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Loftwick.Engine.Storage;

/// <summary>
/// A file that only grows by whole lines (a log, an event journal). Each line goes to the end of the file in one
/// write of a file opened for appending, so two programs writing to it never tear or overwrite each other's
/// lines. A line that would take it past <see cref="MaxBytes"/> starts it afresh, the full one kept as NAME.1 (the
/// one before is dropped), while running as at opening. Safe to use from several threads.
/// </summary>
public sealed partial class AppendLog : IDisposable
{
    private readonly object _gate = new();
    private SafeFileHandle? _handle;
    private FileStream? _fallback;

    /// <exception cref="IOException">the file cannot be opened for appending (a FIFO or device under the name too)</exception>
    public AppendLog(string path, long maxBytes)
    {
        Path = path;
        MaxBytes = maxBytes;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        if (File.Exists(path) && new FileInfo(path).Length > maxBytes) File.Move(path, KeptPath, overwrite: true);
        Open();
    }

    public string Path { get; }
    public long MaxBytes { get; }

    /// <summary>Where the file that grew full is kept.</summary>
    public string KeptPath => Path + ".1";

    /// <summary>Appends the line and a line break.</summary>
    /// <exception cref="IOException">the write failed (a full disk), or the file is closed</exception>
    public void Append(string line)
    {
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        lock (_gate)
        {
            // closed, or a start afresh that could not open the new file
            if (_handle == null && _fallback == null) throw new IOException("it is not open");
            // a line that would take the file past its cap starts a fresh one, so neither file holds more
            var length = _fallback?.Length ?? RandomAccess.GetLength(_handle!);
            if (length > 0 && length + bytes.Length > MaxBytes) Rotate();
            if (_fallback != null)
            {
                _fallback.Write(bytes);
                _fallback.Flush();
            }
            else WriteAll(_handle!, bytes);
        }
    }

    private void Rotate()
    {
        // another program on the same file may have started it afresh already: its new file is not moved again
        var onDisk = new FileInfo(Path);
        if (onDisk.Exists && onDisk.Length >= MaxBytes / 2) File.Move(Path, KeptPath, overwrite: true);
        Close();
        Open();
    }

    private void Open()
    {
        if (!OperatingSystem.IsLinux())
        {
            _fallback = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return;
        }
        // made first, so the system open needs no mode argument; a name that is there is not opened the
        // ordinary way (a FIFO would wait for a reader)
        if (!File.Exists(Path) && !Directory.Exists(Path))
            using (new FileStream(Path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)) { }
        var fd = open(Path, WriteOnly | AppendOnly | NonBlocking | CloseOnExec);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            // what a FIFO no one reads gives to an open that does not wait
            if (errno == 6) throw new RefusedFileException("it is a FIFO (or a device) with no reader, not a regular file");
            throw new IOException($"it cannot be opened for appending: {Marshal.GetPInvokeErrorMessage(errno)}");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (SafeFile.KindOf(fd) is { } kind and not "a regular file")
        {
            handle.Dispose();
            throw new RefusedFileException($"it is {kind}, not a regular file");
        }
        _handle = handle;
    }

    private static unsafe void WriteAll(SafeFileHandle handle, byte[] bytes)
    {
        var fd = (int)handle.DangerousGetHandle();
        fixed (byte* p = bytes)
        {
            for (nint done = 0; done < bytes.Length;)
            {
                var n = write(fd, p + done, bytes.Length - done);
                if (n < 0)
                {
                    var errno = Marshal.GetLastPInvokeError();
                    if (errno == 4) continue; // interrupted by a signal before anything was written
                    throw new IOException($"a write failed: {Marshal.GetPInvokeErrorMessage(errno)}");
                }
                done += n;
            }
        }
    }

    private void Close()
    {
        _handle?.Dispose();
        _handle = null;
        _fallback?.Dispose();
        _fallback = null;
    }

    public void Dispose()
    {
        lock (_gate) Close();
    }

    private const int WriteOnly = 1, AppendOnly = 0x400, NonBlocking = 0x800, CloseOnExec = 0x80000;

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static unsafe partial nint write(int fd, byte* buffer, nint count);
}
