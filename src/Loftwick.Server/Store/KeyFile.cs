using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Loftwick.Server.Store;

/// <summary>
/// A secret key of the data folder, made at first start. It is written whole or not at all: the bytes go to
/// a temporary file first, which is then linked in under the key's name without replacing one that is there,
/// so a kill leaves no empty key and two servers starting at once on one folder both read the same whole key.
/// A key too short to be one (a kill before this was so) is kept aside and a new one made.
/// </summary>
public static class KeyFile
{
    public const int KeyBytes = 32;

    /// <summary>The key bytes, and the name a damaged key was kept under (null when none was).</summary>
    public static (byte[] Key, string? KeptAside) Load(string folder, string fileName)
    {
        var path = Path.Combine(folder, fileName);
        string? aside = null;
        for (var attempt = 0; ; attempt++)
        {
            if (TryRead(path) is { } stored)
            {
                if (stored.Length >= KeyBytes) return (stored, aside);
                // Damaged: kept for inspection. A second server may have moved it already; then it simply reads on.
                var target = $"{path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmssfff}";
                try
                {
                    File.Move(path, target, overwrite: false);
                    aside = Path.GetFileName(target);
                }
                catch (FileNotFoundException) { }
                catch (IOException) when (attempt < 5) { }
            }
            if (TryCreate(path) is { } made) return (made, aside);
            if (attempt >= 5) throw new IOException($"the key file {fileName} could not be made or read");
        }
    }

    private static byte[]? TryRead(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The new key, or null when another process linked its own in first.</summary>
    private static byte[]? TryCreate(string path)
    {
        var key = RandomNumberGenerator.GetBytes(KeyBytes);
        var temporary = $"{path}.tmp-{Guid.NewGuid():N}";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var file = new FileStream(temporary, options))
            {
                file.Write(key);
                file.Flush(flushToDisk: true);
            }
            return LinkWithoutReplacing(temporary, path) ? key : null;
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
        finally
        {
            try { File.Delete(temporary); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Gives the temporary file the key's name unless that name is taken, in one step: a hard link on Unix
    /// (the runtime's move without overwrite looks first and renames after, which two processes can both pass).
    /// </summary>
    private static bool LinkWithoutReplacing(string temporary, string path)
    {
        if (OperatingSystem.IsWindows())
        {
            try
            {
                File.Move(temporary, path, overwrite: false);
                return true;
            }
            catch (IOException) when (File.Exists(path))
            {
                return false;
            }
        }
        if (link(temporary, path) == 0) return true;
        var error = Marshal.GetLastPInvokeError();
        if (error == AlreadyExists) return false;
        throw new IOException($"the key file {Path.GetFileName(path)} could not be linked in (error {error})");
    }

    private const int AlreadyExists = 17;

    [DllImport("libc", SetLastError = true)]
    private static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string created);
}
