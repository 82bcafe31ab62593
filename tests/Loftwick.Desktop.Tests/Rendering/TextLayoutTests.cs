using System.Diagnostics;
using System.Text;
using Loftwick.Desktop.Rendering;

namespace Loftwick.Desktop.Tests.Rendering;

/// <summary>Text fitting with fonts whose every character is as wide as its pixel size over two: no window needed.</summary>
public sealed class TextLayoutTests
{
    private sealed class HalfEm : IGlyphAdvances
    {
        public int Measured;

        public float Advance(Rune r, float size, bool bold)
        {
            Measured++;
            return r.Value == '\r' ? 0 : size / 2;
        }
    }

    [Theory]
    // text, box width and height, size, wrap -> lines ('|' between), size drawn, cut
    [InlineData("Play", 100, 40, 20, false, null, 20f, false)]                                   // fits as it is
    [InlineData("one two three", 70, 100, 20, true, "one two|three", 20f, false)]                // wraps at spaces
    [InlineData("abcdefghij", 60, 100, 20, true, "abcdefghij", 11.4599f, false)]                 // shrinks (6 % a step) before it cuts
    [InlineData("abcdefghijklmnopqrstuvwxyz", 40, 100, 20, true, "abcdefgh|ijklmnop|qrstuvwx|yz", 10f, false)] // a word too wide: cut at the width
    [InlineData("abcdefghijklmnopqrstuvwxyz", 40, 30, 20, false, "abcdefg…", 10f, true)]          // one line too long: cut, marked
    [InlineData("aa bb cc dd ee ff gg hh", 30, 24, 20, true, "aa bb|cc dd…", 10f, true)]         // more lines than the box holds
    [InlineData("abcdefgh", 40, 100, 10.745f, false, "abcdefgh", 10.1003f, false)]                // shrunk to within the half pixel: whole
    [InlineData("a\r\nb", 40, 100, 20, false, null, 20f, false)]                                 // a '\r' takes no room
    public void A_text_is_wrapped_shrunk_and_cut_to_its_box(string text, float width, float height, float size, bool wrap, string? lines, float shown, bool cut)
    {
        var block = new TextLayout(new HalfEm()).Fit(text, width, height, size, false, wrap);
        Assert.Equal(lines, block.Lines == null ? null : string.Join("|", block.Lines));
        Assert.Equal(shown, block.Size, 3);
        Assert.Equal(cut, block.Cut);
        Assert.True(block.Width <= width + 0.5f || block.Lines == null, $"{block.Width} wide");
    }

    // Named here and made in the test: as theory data the texts themselves were copied into every test case the
    // runner lists, some gigabytes of the test process's memory before any test ran.
    public static TheoryData<string, bool> Hostile() => new()
    {
        { "one 10M-letter word", true },
        { "one 10M-letter word", false },
        { "2M words", true },
        { "10M line breaks", true },
        { "10M CJK characters", true },
    };

    private static string HostileText(string kind) => kind switch
    {
        "one 10M-letter word" => new string('w', 10_000_000),
        "2M words" => string.Join(' ', Enumerable.Repeat("word", 2_000_000)),
        "10M line breaks" => new string('\n', 10_000_000),
        _ => string.Concat(Enumerable.Repeat("漢字", 5_000_000)),
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_huge_text_is_laid_out_once_reading_only_what_its_box_shows(string kind, bool wrap)
    {
        var text = HostileText(kind);
        var glyphs = new HalfEm();
        var layout = new TextLayout(glyphs);
        var clock = Stopwatch.StartNew();
        var first = layout.Fit(text, 440, 160, 30, false, wrap);
        var afterFirst = glyphs.Measured;
        var again = layout.Fit(text, 440, 160, 30, false, wrap);
        Assert.True(clock.ElapsedMilliseconds < 1000, $"{clock.ElapsedMilliseconds} ms");
        Assert.True(afterFirst < 100_000, $"{afterFirst} characters measured");
        Assert.Same(first.Lines, again.Lines);
        Assert.True(first.Cut);
        Assert.InRange(first.Count, 1, 160 / (15 * TextLayout.LineSpacing));
    }
}
