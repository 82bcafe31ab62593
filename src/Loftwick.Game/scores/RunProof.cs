using System.Buffers.Text;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Loftwick.Game.Game;
using Loftwick.Game.Levels;

namespace Loftwick.Game.Scores;

/// <summary>
/// A played run as the save form's "proof": a plain header (format, game version, content hash, device tag,
/// claimed score and star, frames, the body's inflated size) that the server checks before anything costly,
/// then the levels' visits deflated. The whole is base64url text without padding.
/// </summary>
public sealed class RunProof
{
    public const int FormatVersion = 1;
    private static readonly byte[] Magic = "LWP"u8.ToArray();

    /// <summary>Bounds no real run comes near; a proof past them is refused before it costs anything.</summary>
    public const int MaxChars = 32_768, MaxInflatedBytes = 262_144, MaxLevels = 256, MaxFrames = 60 * 60 * 120;

    public int Format { get; init; } = FormatVersion;
    public string GameVersion { get; init; } = "";
    public byte[] ContentHash { get; init; } = [];
    public byte[] DeviceTag { get; init; } = [];
    public int Score { get; init; }
    public int Star { get; init; }
    public int FrameCount { get; init; }
    public int InflatedBytes { get; init; }
    public IReadOnlyList<LevelPlay> Levels { get; init; } = [];

    /// <summary>The device's tag in a proof: a hash of its id, so a proof names its device without carrying the id.</summary>
    public static byte[] DeviceTagOf(string uid) => SHA256.HashData(Encoding.UTF8.GetBytes("loftwick-run-proof\n" + uid))[..16];

    private static readonly Dictionary<string, byte[]> ContentHashes = new(StringComparer.Ordinal);

    /// <summary>A hash of the shipped levels' files in their order (what a replay is played on).</summary>
    public static byte[] ContentHashOf(string contentFolder)
    {
        lock (ContentHashes)
        {
            if (ContentHashes.TryGetValue(contentFolder, out var known)) return known;
            using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            foreach (var scene in LevelLibrary.RunScenes)
            {
                sha.AppendData(Encoding.UTF8.GetBytes(scene + "\n"));
                sha.AppendData(RunRecorder.LayoutHashOf(Path.Combine(contentFolder, "levels", scene + ".txt")));
            }
            return ContentHashes[contentFolder] = sha.GetHashAndReset()[..16];
        }
    }

    /// <summary>The run's proof as the form's text.</summary>
    public static string Encode(IReadOnlyList<LevelPlay> levels, int score, string uid, string gameVersion, byte[] contentHash)
    {
        var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            LevelPlayCodec.Write(w, levels);
        }
        var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) body.WriteTo(deflate);

        var all = new MemoryStream();
        using (var w = new BinaryWriter(all, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write((byte)FormatVersion);
            w.Write(gameVersion);
            w.Write(contentHash);
            w.Write(DeviceTagOf(uid));
            w.Write7BitEncodedInt(score);
            w.Write((byte)int.Parse(StarBand.Of(score), System.Globalization.CultureInfo.InvariantCulture));
            w.Write7BitEncodedInt(levels.Sum(l => l.FrameCount));
            w.Write7BitEncodedInt((int)body.Length);
            packed.WriteTo(all);
        }
        return Base64Url.EncodeToString(all.ToArray());
    }

    /// <summary>
    /// The header alone, read without inflating anything: what the server checks at the request. Null with a
    /// reason for text that is no proof of ours.
    /// </summary>
    public static RunProof? ReadHeader(string? text, out string reason) => Read(text, withBody: false, out reason);

    /// <summary>The whole proof, inflated within the bound its header states (and never past <see cref="MaxInflatedBytes"/>).</summary>
    public static RunProof? Decode(string? text, out string reason) => Read(text, withBody: true, out reason);

    private static RunProof? Read(string? text, bool withBody, out string reason)
    {
        reason = "";
        if (string.IsNullOrEmpty(text)) { reason = "no proof"; return null; }
        if (text.Length > MaxChars) { reason = $"proof longer than {MaxChars} characters"; return null; }
        byte[] bytes;
        try { bytes = Base64Url.DecodeFromChars(text); }
        catch (FormatException) { reason = "proof is not base64url text"; return null; }
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes), Encoding.UTF8);
            if (bytes.Length < 4 || !r.ReadBytes(3).AsSpan().SequenceEqual(Magic)) { reason = "not a run proof"; return null; }
            var format = r.ReadByte();
            if (format != FormatVersion) { reason = $"proof format {format} is not known"; return null; }
            var version = r.ReadString();
            var content = r.ReadBytes(16);
            var device = r.ReadBytes(16);
            var score = r.Read7BitEncodedInt();
            var star = r.ReadByte();
            var frames = r.Read7BitEncodedInt();
            var inflated = r.Read7BitEncodedInt();
            if (content.Length != 16 || device.Length != 16) { reason = "proof truncated"; return null; }
            if (score < 0 || frames < 0 || inflated < 0) { reason = "proof header out of range"; return null; }
            if (frames > MaxFrames) { reason = $"proof of {frames} frames, longer than any real run"; return null; }
            if (inflated > MaxInflatedBytes) { reason = $"proof inflates to {inflated} bytes, over the bound of {MaxInflatedBytes}"; return null; }
            var proof = new RunProof
            {
                Format = format,
                GameVersion = version,
                ContentHash = content,
                DeviceTag = device,
                Score = score,
                Star = star,
                FrameCount = frames,
                InflatedBytes = inflated,
            };
            if (!withBody) return proof;
            var body = Inflate(r.BaseStream, inflated, out reason);
            if (body is null) return null;
            var levels = LevelPlayCodec.Read(body, MaxLevels, MaxFrames, out reason);
            if (levels is null) return null;
            if (levels.Sum(l => (long)l.FrameCount) != frames) { reason = "proof frames do not add up to its header"; return null; }
            return new RunProof
            {
                Format = format,
                GameVersion = version,
                ContentHash = content,
                DeviceTag = device,
                Score = score,
                Star = star,
                FrameCount = frames,
                InflatedBytes = inflated,
                Levels = levels,
            };
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or InvalidDataException or IOException)
        {
            reason = "proof truncated or damaged";
            return null;
        }
    }

    /// <summary>Inflates exactly the stated size: one byte more, and it stops there.</summary>
    private static byte[]? Inflate(Stream packed, int size, out string reason)
    {
        reason = "";
        using var deflate = new DeflateStream(packed, CompressionMode.Decompress);
        var buffer = new byte[size + 1];
        var read = 0;
        while (read < buffer.Length)
        {
            var n = deflate.Read(buffer, read, buffer.Length - read);
            if (n == 0) break;
            read += n;
        }
        if (read > size) { reason = "proof inflates past the size its header states"; return null; }
        if (read < size) { reason = "proof truncated or damaged"; return null; }
        return buffer[..size];
    }

}
