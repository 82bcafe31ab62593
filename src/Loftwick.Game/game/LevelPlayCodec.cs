/*
 * Write and Read mirror each other field by field, with no version mark or field names in the
 * bytes, so a change of order, width or flag bit on one side must be made on the other. Both walk
 * the runs from the same impossible starting frame, and each run then becomes the base for the
 * next, so runs can only be decoded in order from a visit's first. Read checks counts and values
 * as it goes and hands back the whole list or null, never part of it.
 */
using System.Numerics;
using System.Text;

namespace Loftwick.Game.Game;

/// <summary>
/// Level visits as bytes: per visit its scene, layout hash, seed, flags, note frames and runs, each run only
/// with the fields that changed since the one before. The run's proof deflates this; the recorder keeps it
/// in the preferences so a run continued after a relaunch keeps its proof.
/// </summary>
public static class LevelPlayCodec
{
    /// <summary>
    /// Bit in the byte after a visit's seed; the reader tests this bit alone and ignores the
    /// others.
    /// </summary>
    private const int Relaunched = 1;

    /// <summary>
    /// An empty list can be written, but Read refuses a count below 1. The writer must encode
    /// strings as UTF-8, as the reader does.
    /// </summary>
    public static void Write(BinaryWriter w, IReadOnlyList<LevelPlay> levels)
    {
        w.Write7BitEncodedInt(levels.Count);
        foreach (var level in levels) WriteLevel(w, level);
    }

    private static void WriteLevel(BinaryWriter w, LevelPlay level)
    {
        w.Write(level.Scene);
        // The hash goes out without a length and the reader takes exactly eight bytes: any other
        // size would shift every field after it.
        w.Write(level.LayoutHash);
        w.Write(level.Seed);
        w.Write((byte)(level.Relaunched ? Relaunched : 0));
        w.Write7BitEncodedInt(level.NoteFrames.Count);
        foreach (var f in level.NoteFrames) w.Write7BitEncodedInt(f);
        w.Write7BitEncodedInt(level.Runs.Count);
        // NaN and -1 differ from any real input, so a visit's first run writes its fields in full.
        var last = new ProofFrame(new Vector2(float.NaN), -1, float.NaN, -1, true, -1, -1);
        foreach (var f in level.Runs)
        {
            var flags = 0;
            // Equals, unlike !=, counts NaN as equal to NaN, so a repeated NaN is not written
            // again.
            if (!f.Pointer.X.Equals(last.Pointer.X)) flags |= 1;
            if (!f.Pointer.Y.Equals(last.Pointer.Y)) flags |= 2;
            if (f.Buttons != last.Buttons) flags |= 4;
            if (!f.Scroll.Equals(last.Scroll)) flags |= 8;
            if (f.Actions != last.Actions) flags |= 16;
            // This bit is the focus itself, not a change mark. A focused run where only the
            // pointer's X moved has flags 1 + 32 = 33, then four bytes of X and the repeat.
            if (f.Focused) flags |= 32;
            if (f.Width != last.Width || f.Height != last.Height) flags |= 64;
            w.Write((byte)flags);
            if ((flags & 1) != 0) w.Write(f.Pointer.X);
            if ((flags & 2) != 0) w.Write(f.Pointer.Y);
            if ((flags & 4) != 0) w.Write7BitEncodedInt(f.Buttons);
            if ((flags & 8) != 0) w.Write(f.Scroll);
            if ((flags & 16) != 0) w.Write7BitEncodedInt(f.Actions);
            if ((flags & 64) != 0) { w.Write7BitEncodedInt(f.Width); w.Write7BitEncodedInt(f.Height); }
            w.Write7BitEncodedInt(f.Repeat);
            last = f;
        }
    }

    /// <summary>The visits, or null with a reason when the bytes are not such visits (or pass the bounds).</summary>
    public static List<LevelPlay>? Read(byte[] body, int maxLevels, int maxFrames, out string reason)
    {
        try
        {
            return ReadLevels(body, maxLevels, maxFrames, out reason);
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or IOException)
        {
            reason = "proof truncated or damaged";
            return null;
        }
    }

    /// <summary>
    /// maxFrames bounds each visit by itself, not the sum over the visits.
    /// </summary>
    private static List<LevelPlay>? ReadLevels(byte[] body, int maxLevels, int maxFrames, out string reason)
    {
        reason = "";
        using var r = new BinaryReader(new MemoryStream(body), Encoding.UTF8);
        var count = r.Read7BitEncodedInt();
        if (count < 1 || count > maxLevels) { reason = $"proof holds {count} levels"; return null; }
        var levels = new List<LevelPlay>(count);
        for (var i = 0; i < count; i++)
        {
            var level = new LevelPlay { Scene = r.ReadString(), LayoutHash = r.ReadBytes(8), Seed = r.ReadInt32() };
            level.Relaunched = (r.ReadByte() & Relaunched) != 0;
            var notes = r.Read7BitEncodedInt();
            if (notes is < 0 or > 64) { reason = "proof damaged"; return null; }
            for (var n = 0; n < notes; n++) level.NoteFrames.Add(r.Read7BitEncodedInt());
            var runs = r.Read7BitEncodedInt();
            if (runs < 0 || runs > maxFrames) { reason = "proof damaged"; return null; }
            var last = new ProofFrame(new Vector2(float.NaN), -1, float.NaN, -1, true, -1, -1);
            long frames = 0;
            for (var k = 0; k < runs; k++)
            {
                var flags = r.ReadByte();
                var x = (flags & 1) != 0 ? r.ReadSingle() : last.Pointer.X;
                var y = (flags & 2) != 0 ? r.ReadSingle() : last.Pointer.Y;
                var buttons = (flags & 4) != 0 ? r.Read7BitEncodedInt() : last.Buttons;
                var scroll = (flags & 8) != 0 ? r.ReadSingle() : last.Scroll;
                var actions = (flags & 16) != 0 ? r.Read7BitEncodedInt() : last.Actions;
                var (width, height) = (flags & 64) != 0 ? (r.Read7BitEncodedInt(), r.Read7BitEncodedInt()) : (last.Width, last.Height);
                var repeat = r.Read7BitEncodedInt();
                // A first run that leaves out its pointer, buttons or size still carries the
                // starting NaN or -1 and is refused here; a missing scroll becomes 0 below.
                if (repeat < 1 || float.IsNaN(x) || float.IsNaN(y) || buttons < 0 || width is < 1 or > 16384 || height is < 1 or > 16384)
                {
                    reason = "proof damaged";
                    return null;
                }
                // Summed as a long, so a huge repeat cannot wrap past the check: with maxFrames
                // 1000, runs of 990 and 20 give 1010 and are refused.
                frames += repeat;
                if (frames > maxFrames) { reason = "proof longer than any real run"; return null; }
                last = new ProofFrame(new Vector2(x, y), buttons, float.IsNaN(scroll) ? 0 : scroll, actions, (flags & 32) != 0, width, height, repeat);
                level.Runs.Add(last);
            }
            level.FrameCount = (int)frames;
            levels.Add(level);
        }
        // Bytes left over after the last visit also make the proof invalid.
        if (r.BaseStream.Position != body.Length) { reason = "proof damaged"; return null; }
        return levels;
    }
}
