using System.Security.Cryptography;
using System.Text;

namespace Loftwick.Server.Scores;

/// <summary>
/// Stands in for other players' device ids in a reply: a keyed hash per game, so a reply no longer lets
/// anyone submit as another device. The key is made at first start and kept in the data folder, readable
/// by the server's user only; it is never logged.
/// </summary>
public sealed class BoardKey
{
    public const string FileName = "board.key";
    private const int KeyBytes = 32;

    private readonly byte[] _key;

    private BoardKey(byte[] key) => _key = key;

    /// <summary>The key of the folder, made there when it has none yet.</summary>
    public static BoardKey InFolder(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            var key = RandomNumberGenerator.GetBytes(KeyBytes);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var file = new FileStream(path, options)) file.Write(key);
            return new BoardKey(key);
        }
        catch (IOException) when (File.Exists(path))
        {
            // Made before, or by a second server starting on the same folder at the same moment.
        }
        var stored = File.ReadAllBytes(path);
        if (stored.Length < KeyBytes)
            throw new InvalidOperationException($"the board key file {FileName} is shorter than {KeyBytes} bytes");
        return new BoardKey(stored);
    }

    /// <summary>"h" and 24 lowercase hex digits, the same for one device in one game; no uid of that form is accepted.</summary>
    public static bool LooksLikeMask(string uid) =>
        uid.Length == 25 && uid[0] == 'h' && uid.AsSpan(1).ContainsAnyExcept("0123456789abcdef") == false;

    public string Mask(string gameId, string uid)
    {
        Span<byte> hash = stackalloc byte[32];
        HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(gameId + "\n" + uid), hash);
        return "h" + Convert.ToHexStringLower(hash[..12]);
    }
}
