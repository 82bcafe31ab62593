using System.Runtime.CompilerServices;
using System.Text;

namespace Loftwick.Desktop.Rendering;

/// <summary>
/// Fits text into boxes: wrapped at spaces (and between CJK characters) when asked, shrunk, down to half the
/// asked size, until it fits; a word still too wide is cut, and what the box cannot hold is left out, marked
/// "…". The work is bounded by what the box can show, never by the text's length: a line is read only until it
/// is too wide, lines stop when the box is full, and the shrink is a binary search over its sizes. A text that
/// had to be fitted is kept, laid out, until it or its box changes (or the fonts gain glyphs).
/// </summary>
public sealed class TextLayout(IGlyphAdvances glyphs)
{
    public const float LineSpacing = 1.15f;
    public const string Ellipsis = "…";

    /// <summary>No box shows more lines than this, however tall.</summary>
    public const int MaxLines = 400;

    private const int CacheLimit = 1024, KeptFrames = 60;

    private sealed class Entry(TextBlock block, long used)
    {
        public readonly TextBlock Block = block;
        public long Used = used;
    }

    private readonly Dictionary<Key, Entry> _kept = new(new KeyComparer());
    private long _frame;

    /// <summary>How many fitted texts are kept (tests).</summary>
    public int KeptCount => _kept.Count;

    /// <summary>
    /// The lines and size of <paramref name="text"/> in a box. A text that fits as it is costs one bounded
    /// measuring pass and nothing kept; any other is laid out once and kept.
    /// </summary>
    public TextBlock Fit(string text, float width, float height, float size, bool bold, bool wrap)
    {
        if (AsIs(text, width, height, size, bold, out var count, out var widest)) return new TextBlock(null, count, widest, size, false);
        var key = new Key(text, width, height, size, bold, wrap);
        if (_kept.TryGetValue(key, out var kept))
        {
            kept.Used = _frame;
            return kept.Block;
        }
        var block = Layout(text, width, height, size, bold, wrap);
        if (_kept.Count >= CacheLimit) _kept.Clear();
        _kept[key] = new Entry(block, _frame);
        return block;
    }

    /// <summary>The start of a frame: texts not drawn for a while are let go; all of them when the fonts changed.</summary>
    public void NextFrame(bool fontsChanged)
    {
        _frame++;
        if (fontsChanged) _kept.Clear();
        else if (_frame % KeptFrames == 0)
            foreach (var (key, entry) in _kept)
                if (entry.Used < _frame - KeptFrames) _kept.Remove(key);
    }

    /// <summary>Width of a line at a pixel size.</summary>
    public float Measure(ReadOnlySpan<char> line, float size, bool bold) => MeasureFrom(0, line, size, bold, float.PositiveInfinity, out _);

    /// <summary>
    /// <paramref name="start"/> plus the advances of <paramref name="s"/>, added in order, stopping as soon as the
    /// sum passes <paramref name="limit"/> (then <paramref name="over"/> is set).
    /// </summary>
    private float MeasureFrom(float start, ReadOnlySpan<char> s, float size, bool bold, float limit, out bool over)
    {
        var w = start;
        over = false;
        foreach (var r in s.EnumerateRunes())
        {
            w += glyphs.Advance(r, size, bold);
            if (w > limit)
            {
                over = true;
                return w;
            }
        }
        return w;
    }

    /// <summary>Whether the text's own lines fit the box at the asked size; read no further than needed to tell.</summary>
    private bool AsIs(string text, float width, float height, float size, bool bold, out int count, out float widest)
    {
        count = 0;
        widest = 0;
        var pos = 0;
        while (true)
        {
            count++;
            if (size * LineSpacing * count > height + 0.5f) return false;
            var w = 0f;
            var stop = Walk(text, ref pos, ref w, width + 0.5f, size, bold, words: false);
            if (stop == Stop.Over) return false;
            widest = Math.Max(widest, w);
            if (stop == Stop.End) return true;
            pos++; // past the '\n'
        }
    }

    private enum Stop { End, Newline, Over, Space, Cjk }

    /// <summary>
    /// Adds advances from <paramref name="pos"/> until the text's end, a '\n', or (for <paramref name="words"/>) a
    /// space or a CJK character, or until the sum would pass <paramref name="limit"/> (the character that passes it
    /// is then taken, and <paramref name="pos"/> is after it).
    /// </summary>
    private Stop Walk(string text, ref int pos, ref float w, float limit, float size, bool bold, bool words)
    {
        while (pos < text.Length)
        {
            var c = text[pos];
            if (c == '\n') return Stop.Newline;
            if (Rune.DecodeFromUtf16(text.AsSpan(pos), out var r, out var n) != System.Buffers.OperationStatus.Done) r = Rune.ReplacementChar;
            if (words && c == ' ') return Stop.Space;
            if (words && BreaksAround(r)) return Stop.Cjk;
            w += glyphs.Advance(r, size, bold);
            pos += n;
            if (w > limit) return Stop.Over;
        }
        return Stop.End;
    }

    private static bool BreaksAround(Rune r) => FontLocator.IsCjk(r.Value) && !FontLocator.IsHangul(r.Value);

    private static bool IsClosing(ReadOnlySpan<char> unit) => unit.Length == 1 && "、。，．！？）」』】〕ー…!?.,)".Contains(unit[0]);

    private static List<float> Sizes(float size)
    {
        var min = Math.Max(8f, size * 0.5f);
        var sizes = new List<float> { size };
        // 6 % smaller each step, down to the smallest
        for (var s = size; s > min;) sizes.Add(s = Math.Max(min, s * 0.94f));
        return sizes;
    }

    /// <summary>How many lines at a size the height holds (at least one, at most <see cref="MaxLines"/>).</summary>
    private static int Room(float height, float size)
    {
        if (float.IsPositiveInfinity(height)) return MaxLines;
        var c = 0;
        while (c < MaxLines && size * LineSpacing * (c + 1) <= height + 0.5f) c++;
        return c;
    }

    private TextBlock Layout(string text, float width, float height, float size, bool bold, bool wrap)
    {
        var sizes = Sizes(size);
        // the largest size that fits: fitting only gets easier as the text shrinks
        int lo = 0, hi = sizes.Count - 1, found = -1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (Lines(text, width, sizes[mid], bold, wrap, Room(height, sizes[mid]), Mode.Check, null, out _)) { found = mid; hi = mid - 1; }
            else lo = mid + 1;
        }
        var s = sizes[found >= 0 ? found : ^1];
        var lines = new List<string>();
        var room = Math.Max(1, Room(height, s));
        Lines(text, width, s, bold, wrap, room, found >= 0 ? Mode.Keep : Mode.Cut, lines, out var cut);
        var widest = 0f;
        foreach (var l in lines) widest = Math.Max(widest, Measure(l, s, bold));
        return new TextBlock(lines, lines.Count, widest, s, cut);
    }

    private enum Mode
    {
        /// <summary>Only whether the lines fit: stops at the first line too wide or one too many.</summary>
        Check,
        /// <summary>The lines of a text known to fit.</summary>
        Keep,
        /// <summary>The lines of a text that does not fit at its smallest: words cut to the width, what the box cannot hold left out.</summary>
        Cut,
    }

    /// <summary>
    /// The text's lines at a size: split on '\n', then (<paramref name="wrap"/>) filled to the width word by word,
    /// CJK characters each a word of their own, never breaking before closing punctuation. In <see cref="Mode.Check"/>
    /// returns whether they fit; otherwise fills <paramref name="into"/>, at most <paramref name="room"/> lines.
    /// </summary>
    private bool Lines(string text, float width, float size, bool bold, bool wrap, int room, Mode mode, List<string>? into, out bool cut)
    {
        cut = false;
        var count = 0;
        var check = mode == Mode.Check;
        var pos = 0;
        // one line out; false when no more may follow
        bool Add(string line, float w, ref bool cutOut)
        {
            if (check && w > width + 0.5f) return false;
            if (count >= room)
            {
                if (!check && into is { Count: > 0 }) into[^1] = Ellipsize(into[^1], width, size, bold);
                cutOut = true;
                return false;
            }
            count++;
            into?.Add(line);
            return true;
        }
        while (true)
        {
            var start = pos;
            var w = 0f;
            // a line that fits the width as it is (or any line, unwrapped) goes out whole
            // (an unwrapped line may pass the width by the half pixel the fit allows, as in the check)
            var stop = Walk(text, ref pos, ref w, wrap ? width : width + 0.5f, size, bold, words: false);
            if (stop != Stop.Over)
            {
                if (!Add(text[start..pos], w, ref cut)) return false;
            }
            else if (!wrap)
            {
                if (check) return false;
                if (!Add(Ellipsize(text.AsSpan(start, pos - start), width, size, bold), width, ref cut)) return false;
                cut = true;
                var next = text.IndexOf('\n', pos);
                pos = next < 0 ? text.Length : next;
            }
            else
            {
                pos = start;
                if (!Wrap(text, ref pos, width, size, bold, mode, Add, ref cut)) return !check && cut;
            }
            if (pos >= text.Length) return true;
            pos++; // past the '\n'
        }
    }

    private delegate bool LineOut(string line, float w, ref bool cut);

    /// <summary>One '\n'-delimited line filled to the width; false when no more lines may follow.</summary>
    private bool Wrap(string text, ref int pos, float width, float size, bool bold, Mode mode, LineOut add, ref bool cut)
    {
        var check = mode == Mode.Check;
        var breakWords = mode == Mode.Cut;
        var units = new List<string>();
        var line = "";
        var lineW = 0f;
        var spaced = false;
        var space = glyphs.Advance(new Rune(' '), size, bold);
        while (pos < text.Length && text[pos] != '\n')
        {
            if (text[pos] == ' ')
            {
                pos++;
                spaced = true;
                continue;
            }
            var start = pos;
            var unitSpaced = spaced;
            Rune.DecodeFromUtf16(text.AsSpan(pos), out var r, out var n);
            var over = false;
            if (BreaksAround(r) || (!spaced && IsClosing(text.AsSpan(pos, n))))
            {
                pos += n;
                spaced = false;
            }
            else
            {
                // a word, read no further than the box is wide
                var w = 0f;
                var stop = Walk(text, ref pos, ref w, check ? width + 0.5f : width, size, bold, words: true);
                over = stop == Stop.Over;
                if (stop == Stop.Cjk) spaced = false;
            }
            if (over)
            {
                if (check) return false;
                // wider than the box: the line so far goes out, then the word in pieces as wide as the box
                if (line.Length > 0 && !add(line, lineW, ref cut)) return false;
                units.Clear();
                pos = start;
                while (true)
                {
                    var from = pos;
                    var w = 0f;
                    var stop = Walk(text, ref pos, ref w, width, size, bold, words: true);
                    if (stop != Stop.Over)
                    {
                        line = text[from..pos];
                        lineW = w;
                        if (stop == Stop.Cjk) spaced = false;
                        break;
                    }
                    // the character that passed the width starts the next piece, unless it is the piece's only one
                    var last = char.IsLowSurrogate(text[pos - 1]) && pos - 2 > from ? 2 : 1;
                    if (pos - last > from) pos -= last;
                    if (!add(text[from..pos], Measure(text.AsSpan(from, pos - from), size, bold), ref cut)) return false;
                }
                units.Add(line);
                continue;
            }
            var unit = text.AsSpan(start, pos - start);
            var candidateW = line.Length == 0
                ? MeasureFrom(0, unit, size, bold, float.PositiveInfinity, out _)
                : MeasureFrom(lineW + (unitSpaced ? space : 0), unit, size, bold, float.PositiveInfinity, out _);
            if (candidateW <= width)
            {
                line = line.Length == 0 ? unit.ToString() : string.Concat(line, unitSpaced ? " " : "", unit);
                lineW = candidateW;
                units.Add((unitSpaced && units.Count > 0 ? " " : "") + unit.ToString());
                continue;
            }
            var carry = unit.ToString();
            // a closing mark takes the character before it along to the next line
            if (IsClosing(unit) && units.Count > 1)
            {
                var before = units[^1];
                units.RemoveAt(units.Count - 1);
                line = string.Concat(units);
                lineW = Measure(line, size, bold);
                carry = before.TrimStart(' ') + carry;
            }
            if (line.Length > 0 && !add(line, lineW, ref cut)) return false;
            units.Clear();
            line = carry;
            lineW = Measure(line, size, bold);
            while (breakWords && line.Length > 1 && lineW > width)
            {
                var cutAt = CutAt(line, width, size, bold);
                if (!add(line[..cutAt], Measure(line.AsSpan(0, cutAt), size, bold), ref cut)) return false;
                line = line[cutAt..];
                lineW = Measure(line, size, bold);
            }
            units.Add(line);
        }
        return add(line, lineW, ref cut);
    }

    /// <summary>Where a line too wide is cut: after the most characters that fit (one at least), found in one walk.</summary>
    private int CutAt(string line, float width, float size, bool bold)
    {
        var w = 0f;
        var at = 0;
        foreach (var r in line.AsSpan().EnumerateRunes())
        {
            w += glyphs.Advance(r, size, bold);
            if (w > width) break;
            at += r.Utf16SequenceLength;
        }
        return Math.Clamp(at, 1, line.Length - 1);
    }

    /// <summary>As much of a line as fits the width with "…" after it.</summary>
    private string Ellipsize(ReadOnlySpan<char> line, float width, float size, bool bold)
    {
        var room = width - Measure(Ellipsis, size, bold);
        var w = 0f;
        var at = 0;
        foreach (var r in line.EnumerateRunes())
        {
            w += glyphs.Advance(r, size, bold);
            if (w > room) break;
            at += r.Utf16SequenceLength;
        }
        return string.Concat(line[..at].TrimEnd(' '), Ellipsis);
    }

    private readonly record struct Key(string Text, float Width, float Height, float Size, bool Bold, bool Wrap);

    /// <summary>Short texts are the same text by their characters (a label made anew each frame); long ones by identity, so no frame reads them whole.</summary>
    private sealed class KeyComparer : IEqualityComparer<Key>
    {
        private const int ByValue = 4096;

        public bool Equals(Key a, Key b) =>
            a.Width == b.Width && a.Height == b.Height && a.Size == b.Size && a.Bold == b.Bold && a.Wrap == b.Wrap
            && (ReferenceEquals(a.Text, b.Text) || (a.Text.Length <= ByValue && string.Equals(a.Text, b.Text, StringComparison.Ordinal)));

        public int GetHashCode(Key k) => HashCode.Combine(
            k.Text.Length <= ByValue ? string.GetHashCode(k.Text, StringComparison.Ordinal) : RuntimeHelpers.GetHashCode(k.Text),
            k.Width, k.Height, k.Size, k.Bold, k.Wrap);
    }
}
