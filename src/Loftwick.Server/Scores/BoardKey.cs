using System.Security.Cryptography;
using System.Text;
using Loftwick.Server.Store;

namespace Loftwick.Server.Scores;

/// <summary>
/// Stands in for other players' device ids in a reply: a keyed hash per game, so a reply no longer lets
/// anyone submit as another device. The key is made at first start and kept in the data folder, readable
/// by the server's user only; it is never logged.
/// </summary>
public sealed class BoardKey
{
    public const string FileName = "board.key";
    private readonly byte[] _key;

    private BoardKey(byte[] key) => _key = key;

    /// <summary>The key of the folder, made there when it has none yet (see <see cref="KeyFile"/>).</summary>
    public static BoardKey InFolder(string folder, ILogger? log = null)
    {
        var (key, aside) = KeyFile.Load(folder, FileName);
        if (aside is not null)
            log?.LogWarning("The key file {File} was damaged; kept as {Aside}, a new one was made (other players' masked ids change once)",
                FileName, aside);
        return new BoardKey(key);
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
