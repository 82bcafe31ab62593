using System.Numerics;
using System.Text;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Logging;
using Raylib_cs;

namespace Loftwick.Desktop.Rendering;

/// <summary>
/// The fonts text is drawn with: a regular and a bold face from the system, and Japanese and Korean fallbacks drawn
/// glyph by glyph for those texts. A face holds the code points asked for so far (Latin-1 to start);
/// a text that needs more has them added, and the face is rebuilt at the start of the next frame.
/// With no system font the built-in one is used.
/// </summary>
public sealed class FontSet : IDisposable, IGlyphAdvances
{
    public const int BaseSize = 64;

    private sealed class Face(string? file)
    {
        public readonly string? File = file;
        public readonly HashSet<int> Codepoints = new();
        public Font Font;
        public bool Loaded;
        public bool Dirty;
        public readonly Dictionary<int, int> Index = new();
        // a fallback font drawn at the Latin face's capital height, on its baseline
        public float Scale = 1, Shift;
    }

    private readonly Face _regular, _bold, _cjk, _korean;
    private readonly List<Face> _faces;

    private readonly TextLayout _layout;

    public FontSet()
    {
        _layout = new TextLayout(this);
        var found = Interlocked.Exchange(ref _preloaded, null) ?? Find();
        var files = found.Result;
        _regular = new Face(files.Regular.File);
        _bold = new Face(files.Bold.File);
        _cjk = new Face(files.Cjk);
        _korean = new Face(files.Korean);
        _faces = [_regular, _bold, _cjk, _korean];
        if (_regular.File == null) Log.Warn("No system font found through fontconfig; using the built-in font.");
        else Log.Info($"Texts are drawn with {_regular.File} and {_bold.File}{(_cjk.File != null ? $", Japanese with {_cjk.File}" : "")}{(_korean.File != null ? $", Korean with {_korean.File}" : "")}.");
        foreach (var (f, atlas) in new[] { (_regular, files.Regular.Atlas), (_bold, files.Bold.Atlas) })
        {
            foreach (var c in StartCodepoints) f.Codepoints.Add(c);
            f.Dirty = atlas == null;
            if (atlas != null) Use(f, atlas);
        }
        Refresh();
    }

    private static Task<Found>? _preloaded;

    /// <summary>
    /// Starts finding the system fonts and drawing the glyph atlases of the first texts on another thread, so
    /// they are ready when the window is (the next renderer made picks them up).
    /// </summary>
    public static void Preload()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Volatile.Read(ref _preloaded) == null) Interlocked.CompareExchange(ref _preloaded, Find(), null);
    }

    private static readonly int[] StartCodepoints = MakeStartCodepoints();

    private static int[] MakeStartCodepoints()
    {
        var set = new HashSet<int>();
        for (var c = 32; c <= 126; c++) set.Add(c);
        for (var c = 160; c <= 255; c++) set.Add(c);
        foreach (var c in "€…–—‘’“”•←→↑↓★☆♪✓×") set.Add(c);
        return set.Order().ToArray();
    }

    private sealed record Found((string? File, Atlas? Atlas) Regular, (string? File, Atlas? Atlas) Bold, string? Cjk, string? Korean);

    /// <summary>The font files (each a fontconfig run) and the two Latin atlases, found side by side off the main thread.</summary>
    private static Task<Found> Find()
    {
        var regular = Task.Run(() =>
        {
            var file = FontLocator.Match("DejaVu Sans");
            return (file, file == null ? null : BuildAtlas(file, StartCodepoints));
        });
        var bold = Task.Run(() =>
        {
            var file = FontLocator.Match("DejaVu Sans:bold");
            return (file, file == null ? null : BuildAtlas(file, StartCodepoints));
        });
        var cjk = Task.Run(() => FontLocator.ForLanguage("ja"));
        var korean = Task.Run(() => FontLocator.ForLanguage("ko"));
        return Task.Run(async () =>
        {
            var (r, b) = (await regular, await bold);
            // no bold face: the regular one draws bold texts too
            if (b.file == null && r.file != null) b = (r.file, BuildAtlas(r.file, StartCodepoints));
            return new Found(r, b, await cjk, await korean ?? await cjk);
        });
    }

    /// <summary>The CPU half of loading a face: glyphs rasterised and packed into an atlas with its mip chain.</summary>
    private sealed unsafe class Atlas
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Image;
        public int Count;
    }

    private const int GlyphPadding = 4;

    private static unsafe Atlas? BuildAtlas(string file, int[] codepoints)
    {
        var size = 0;
        var data = Raylib.LoadFileData(file, ref size);
        if (data == null) return null;
        GlyphInfo* glyphs;
        fixed (int* cps = codepoints) glyphs = Raylib.LoadFontData(data, size, BaseSize, cps, codepoints.Length, FontType.Default);
        Raylib.UnloadFileData(data);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
        // the chain is made here: asking the GPU driver for it would make the first frame wait on a flush
        Raylib.ImageMipmaps(ref image);
        return new Atlas { Glyphs = glyphs, Recs = recs, Image = image, Count = codepoints.Length };
    }

    /// <summary>The GPU half: the atlas uploaded and the face ready to draw, or the built-in font if it came back damaged.</summary>
    private static unsafe void Use(Face f, Atlas a)
    {
        var font = new Font { BaseSize = BaseSize, GlyphCount = a.Count, GlyphPadding = GlyphPadding, Glyphs = a.Glyphs, Recs = a.Recs };
        font.Texture = Raylib.LoadTextureFromImage(a.Image);
        Raylib.UnloadImage(a.Image);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            Log.Warn($"Font {f.File} could not be loaded; using the built-in font.");
            Raylib.UnloadFont(font);
            return;
        }
        if (!Sane(font))
        {
            Log.Warn($"Font {f.File} came back with damaged glyphs; using the built-in font for it.");
            Raylib.UnloadFont(font);
            return;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        f.Font = font;
        f.Loaded = true;
        for (var i = 0; i < font.GlyphCount; i++) f.Index[font.Glyphs[i].Value] = i;
    }

    /// <summary>Whether this frame asked a face for code points it has not loaded yet (drawn as stand-ins until the next <see cref="Refresh"/>).</summary>
    public bool GlyphsPending
    {
        get
        {
            foreach (var f in _faces)
                if (f.Dirty) return true;
            return false;
        }
    }

    /// <summary>Rebuilds faces that were asked for new code points (call between frames).</summary>
    public void Refresh()
    {
        _drawn.Clear();
        var rebuilt = false;
        foreach (var f in _faces)
        {
            if (!f.Dirty) continue;
            f.Dirty = false;
            rebuilt = true;
            if (f.Loaded) Raylib.UnloadFont(f.Font);
            f.Loaded = false;
            f.Index.Clear();
            if (f.File == null || f.Codepoints.Count == 0) continue;
            // The library sizes its glyph atlas from the glyphs' total area, which comes out too small for a
            // handful of large CJK glyphs (the last ones then come back damaged); the printable ASCII range
            // always rides along to give the atlas room.
            var cps = f.Codepoints.Union(Enumerable.Range(32, 95)).Order().ToArray();
            var atlas = BuildAtlas(f.File, cps);
            if (atlas == null) Log.Warn($"Font {f.File} could not be loaded; using the built-in font.");
            else Use(f, atlas);
            if (f.File != null && _fallbacks.ContainsKey(f.File)) Match(f);
        }
        // texts laid out with the stand-in glyph are measured again with the real one
        _layout.NextFrame(fontsChanged: rebuilt);
    }

    private static unsafe bool Sane(Font font)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var r = font.Recs[i];
            if (!(r.Width >= 0 && r.Width <= BaseSize * 4 && r.Height >= 0 && r.Height <= BaseSize * 4)) return false;
        }
        return true;
    }

    /// <summary>Index given for a character no font has: drawn as a boxed '?' placeholder.</summary>
    private const int NoGlyph = -2;

    private (Font Font, int Index, bool Found) Pick(int cp, bool bold)
    {
        // the no-break spaces that group digits (12 000) come back from the font with no width: they take the space's
        if (cp is 0xA0 or 0x2007 or 0x2009 or 0x202F) cp = ' ';
        var primary = bold ? _bold : _regular;
        var face = FontLocator.IsHangul(cp) && _korean.File != null ? _korean
            : FontLocator.IsCjk(cp) && _cjk.File != null ? _cjk
            : FontLocator.IsCjk(cp) && _korean.File != null ? _korean
            : primary;
        if (face.Loaded && face.Index.TryGetValue(cp, out var i)) return (face.Font, i, true);
        if (cp > 32 && face.File != null)
        {
            // a character the chosen face lacks is drawn from a font that has it, or as a placeholder when none does
            var other = Route(face, cp);
            if (other == null)
            {
                _missing = true;
                return (primary.Loaded ? primary.Font : Raylib.GetFontDefault(), NoGlyph, false);
            }
            face = other;
            if (face.Loaded && face.Index.TryGetValue(cp, out i)) return (face.Font, i, true);
        }
        if (face.File != null && face.Codepoints.Add(cp)) face.Dirty = true;
        if (cp > 32) _missing = true;
        if (primary.Loaded && primary.Index.TryGetValue('?', out var q)) return (primary.Font, q, false);
        var def = Raylib.GetFontDefault();
        return (def, Raylib.GetGlyphIndex(def, cp), false);
    }

    /// <summary>How a font's glyphs are scaled and moved down (in base-size pixels): only fallback fonts are.</summary>
    private (float Scale, float Shift) Tune(Font font)
    {
        if (_fallbacks.Count == 0) return (1, 0);
        foreach (var f in _fallbacks.Values)
            if (f.Loaded && f.Font.Texture.Id == font.Texture.Id) return (f.Scale, f.Shift);
        return (1, 0);
    }

    /// <summary>Capital height and baseline of a face's 'H', in base-size pixels; null when it has none.</summary>
    private static unsafe (float Height, float Baseline)? Capital(Face f)
    {
        if (!f.Loaded || !f.Index.TryGetValue('H', out var i)) return null;
        var h = f.Font.Recs[i].Height;
        return h > 4 ? (h, f.Font.Glyphs[i].OffsetY + h) : null;
    }

    /// <summary>Sizes a fallback font so that its capitals stand as tall as the Latin face's (some fonts keep room for stacked marks and come out small).</summary>
    private void Match(Face f)
    {
        f.Scale = 1;
        f.Shift = 0;
        if (Capital(_regular) is not { } latin || Capital(f) is not { } own) return;
        var k = Math.Clamp(latin.Height / own.Height, 1f, 2f);
        if (k < 1.05f) return;
        f.Scale = k;
        f.Shift = latin.Baseline - own.Baseline * k;
    }

    private readonly Dictionary<(Face, int), Face?> _routes = new();
    private readonly Dictionary<string, Face> _fallbacks = new(StringComparer.Ordinal);

    /// <summary>
    /// The face that draws a character its own face lacks: that face when fontconfig cannot tell, a fallback
    /// font that has it, or null when no font does. Asked once per face and character.
    /// </summary>
    private Face? Route(Face face, int cp)
    {
        if (_routes.TryGetValue((face, cp), out var known)) return known;
        Face? to = face;
        if (FontConfig.Covers(face.File!, cp) == false)
        {
            to = null;
            if (_fallbacks.Values.FirstOrDefault(f => FontConfig.Covers(f.File!, cp) == true) is { } held) to = held;
            else if (FontLocator.ForCharacter(cp) is { } file && file != face.File)
            {
                if (!_fallbacks.TryGetValue(file, out var made))
                {
                    made = new Face(file);
                    _fallbacks[file] = made;
                    _faces.Add(made);
                    Log.Info($"Font {file} draws the characters the other fonts lack (first U+{cp:X4}).");
                }
                to = made;
            }
            if (to == null) Log.Warn($"No font has the character U+{cp:X4}; it is drawn as a placeholder.");
        }
        _routes[(face, cp)] = to;
        return to;
    }

    /// <summary>Width of one line at a pixel size.</summary>
    public float Measure(ReadOnlySpan<char> line, float size, bool bold)
    {
        line = Visual(line);
        var w = 0f;
        foreach (var r in line.EnumerateRunes()) w += Advance(r, size, bold);
        return w;
    }

    /// <summary>How far one character moves the pen at a pixel size (a '\r' takes no room).</summary>
    public float Advance(Rune r, float size, bool bold)
    {
        if (r.Value == '\r') return 0;
        var (font, i, _) = Pick(r.Value, bold);
        return Advance(font, i) * size * Tune(font).Scale / font.BaseSize;
    }

    private readonly Dictionary<string, string> _visual = new(StringComparer.Ordinal);

    /// <summary>A line as it is drawn: Devanagari vowel signs I moved, Arabic letters joined, then right-to-left runs put in visual order (kept per line).</summary>
    private ReadOnlySpan<char> Visual(ReadOnlySpan<char> line)
    {
        if (!BidiText.HasRightToLeft(line) && !DevanagariOrder.Needs(line)) return line;
        var text = line.ToString();
        if (!_visual.TryGetValue(text, out var visual))
        {
            if (_visual.Count >= 1024) _visual.Clear();
            _visual[text] = visual = BidiText.Visual(ArabicShaper.Shape(DevanagariOrder.Visual(text)));
        }
        return visual;
    }

    /// <summary>Draws one line with its top-left corner at <paramref name="at"/>.</summary>
    public unsafe void DrawLine(ReadOnlySpan<char> line, Vector2 at, float size, Raylib_cs.Color colour, bool bold)
    {
        line = Visual(line);
        var x = at.X;
        foreach (var r in line.EnumerateRunes())
        {
            if (r.Value == '\r') continue;
            var (font, i, found) = Pick(r.Value, bold);
            var scale = size / font.BaseSize;
            if (i == NoGlyph)
            {
                DrawPlaceholder(new Vector2(x, at.Y), size, colour);
                x += PlaceholderWidth * size;
                continue;
            }
            var glyph = i >= 0 && i < font.GlyphCount ? font.Glyphs[i].Value : '?';
            if (_fallbacks.Count > 0 && Tune(font) is { Scale: not 1f } t)
            {
                if (glyph > 32) Raylib.DrawTextCodepoint(font, glyph, new Vector2(x, at.Y + t.Shift * scale), size * t.Scale, colour);
                x += Advance(font, i) * scale * t.Scale;
                continue;
            }
            if (glyph > 32) Raylib.DrawTextCodepoint(font, glyph, new Vector2(x, at.Y), size, colour);
            // the CJK fallbacks have no bold face: a bold text draws their glyphs twice, a hair apart
            if (bold && found && glyph > 32 && FontLocator.IsCjk(r.Value))
                Raylib.DrawTextCodepoint(font, glyph, new Vector2(x + Math.Max(1f, size / 30f), at.Y), size, colour);
            x += Advance(font, i) * scale;
        }
    }

    /// <summary>What one drawn text needed against its box, kept for the frame (the text-fit checks read it).</summary>
    public readonly record struct TextFit(string Text, Rect Box, float Width, float Height, float Size, float AskedSize, bool Missing)
    {
        public bool Fits => !Missing && Width <= Box.Width + 1 && Height <= Box.Height + 1;
    }

    private readonly List<TextFit> _drawn = new();

    /// <summary>The texts drawn since the last <see cref="Refresh"/> (the start of the frame).</summary>
    public IReadOnlyList<TextFit> Drawn => _drawn;

    private bool _missing;

    /// <summary>Whether the last text drawn lacked a glyph (drawn as '?' until its face is rebuilt).</summary>
    public bool LastMissing { get; private set; }

    /// <summary>Keeps a drawn text's fit for the frame (texts laid out by their caller report here).</summary>
    public void Report(TextFit fit)
    {
        if (_drawn.Count < 4096) _drawn.Add(fit);
    }

    public const float LineSpacing = TextLayout.LineSpacing;

    /// <summary>
    /// Lines and size for a text in a box: wrapped at spaces (and between CJK characters) when asked, and
    /// shrunk, down to half the asked size, until it fits; a word still too wide is then cut, and what the box
    /// cannot hold left out. Laid out once and kept while the text and the box stay the same.
    /// </summary>
    public TextBlock Fit(string text, float maxWidth, float maxHeight, float size, bool bold, bool wrap) =>
        _layout.Fit(text, maxWidth, maxHeight, size, bold, wrap);

    /// <summary>
    /// Draws text (lines split on '\n', and wrapped to the rectangle's width when asked) aligned inside a
    /// rectangle, shrunk to fit it, with an optional outline. Returns where the first line starts, for a caret.
    /// Each text is kept in <see cref="Drawn"/> for the frame.
    /// </summary>
    public Vector2 DrawText(string text, Rect rect, float size, TextAnchor anchor, Raylib_cs.Color colour, bool bold,
        Raylib_cs.Color? outline = null, bool wrap = false)
    {
        if (string.IsNullOrEmpty(text) || size < 1) return new Vector2(rect.X, rect.Y);
        var block = Fit(text, rect.Width, rect.Height, size, bold, wrap);
        var first = DrawBlock(text, block, rect, anchor, colour, bold, outline, out var widest);
        Report(new TextFit(text, rect, block.Cut ? float.PositiveInfinity : widest, block.Size * LineSpacing * block.Count, block.Size, size, LastMissing));
        return first;
    }

    /// <summary>Draws a laid-out text aligned inside a rectangle; returns where the first line starts.</summary>
    public Vector2 DrawBlock(string text, in TextBlock block, Rect rect, TextAnchor anchor, Raylib_cs.Color colour, bool bold,
        Raylib_cs.Color? outline, out float widest)
    {
        _missing = false;
        var size = block.Size;
        var lineHeight = size * LineSpacing;
        var total = lineHeight * block.Count;
        var (hx, vy) = Split(anchor);
        var y = vy switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - total) / 2, _ => rect.YMax - total };
        var first = Vector2.Zero;
        widest = 0f;
        var from = 0;
        for (var li = 0; li < block.Count; li++)
        {
            // a text drawn as it is is read as slices of itself
            var line = block.Lines != null ? block.Lines[li].AsSpan() : NextLine(text, ref from);
            var w = Measure(line, size, bold);
            widest = Math.Max(widest, w);
            var x = hx switch { 0 => rect.X, 1 => rect.X + (rect.Width - w) / 2, _ => rect.XMax - w };
            var at = new Vector2(MathF.Round(x), MathF.Round(y + (lineHeight - size) / 2));
            if (li == 0) first = at;
            if (outline is { A: > 0 } o)
            {
                var d = Math.Max(1f, size / 18f);
                foreach (var (dx, dy) in Outline8)
                    DrawLine(line, at + new Vector2(dx * d, dy * d), size, o, bold);
            }
            DrawLine(line, at, size, colour, bold);
            y += lineHeight;
        }
        LastMissing = _missing;
        return first;
    }

    /// <summary>The line starting at <paramref name="from"/>, without its '\r's at the end; moves past its '\n'.</summary>
    private static ReadOnlySpan<char> NextLine(string text, ref int from)
    {
        var rest = text.AsSpan(Math.Min(from, text.Length));
        var end = rest.IndexOf('\n');
        var line = end < 0 ? rest : rest[..end];
        from += end < 0 ? rest.Length : end + 1;
        return line.TrimEnd('\r');
    }

    private static readonly (float, float)[] Outline8 =
        [(-1, 0), (1, 0), (0, -1), (0, 1), (-0.7f, -0.7f), (0.7f, -0.7f), (-0.7f, 0.7f), (0.7f, 0.7f)];

    /// <summary>Column (0 left, 1 centre, 2 right) and row (0 top, 1 middle, 2 bottom) of an anchor.</summary>
    public static (int H, int V) Split(TextAnchor a) => ((int)a % 3, (int)a / 3);

    private const float PlaceholderWidth = 0.6f;

    /// <summary>A small boxed '?' where no font has the character: visibly something, never a blank.</summary>
    private void DrawPlaceholder(Vector2 at, float size, Raylib_cs.Color colour)
    {
        var box = new Rectangle(at.X + size * 0.05f, at.Y + size * 0.12f, size * (PlaceholderWidth - 0.1f), size * 0.8f);
        Raylib.DrawRectangleLinesEx(box, Math.Max(1f, size / 16f), colour);
        var q = size * 0.7f;
        var (font, i, _) = Pick('?', true);
        var w = i >= 0 && i < font.GlyphCount ? Advance(font, i) * q / font.BaseSize : q * 0.5f;
        Raylib.DrawTextCodepoint(font, '?', new Vector2(box.X + (box.Width - w) / 2, box.Y + (box.Height - q) / 2), q, colour);
    }

    private static unsafe float Advance(Font font, int i)
    {
        if (i == NoGlyph) return font.BaseSize * PlaceholderWidth;
        if (i < 0 || i >= font.GlyphCount) return font.BaseSize * 0.5f;
        var adv = font.Glyphs[i].AdvanceX;
        if (adv > 0) return adv;
        // a combining mark (a vowel sign, a tone mark) sits on the letter before it and takes no room
        return Rune.TryCreate(font.Glyphs[i].Value, out var r) && Rune.GetUnicodeCategory(r) is System.Globalization.UnicodeCategory.NonSpacingMark ? 0 : font.Recs[i].Width;
    }

    public void Dispose()
    {
        foreach (var f in _faces)
            if (f.Loaded) { Raylib.UnloadFont(f.Font); f.Loaded = false; }
    }
}
