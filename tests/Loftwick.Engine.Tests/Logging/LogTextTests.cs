/*
 * Checks that text from outside can neither break up the log nor flood it: LogText.Quote is judged
 * by the string it returns, Log.Info by the lines a LogCapture collects.
 */
using Loftwick.Engine.Logging;

namespace Loftwick.Engine.Tests.Logging;

public sealed class LogTextTests
{
    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("say \"hi\" \\ bye", "\"say \\\"hi\\\" \\\\ bye\"")]
    [InlineData("line\nforged\r\tend", "\"line\\nforged\\r\\tend\"")]
    [InlineData("\u001b[2J\u0000\u007f\u2028", "\"\\u001b[2J\\u0000\\u007f\\u2028\"")]
    [InlineData(null, "(none)")]
    public void Input_is_quoted_with_its_control_characters_escaped(string? input, string quoted) =>
        Assert.Equal(quoted, LogText.Quote(input));

    [Fact]
    public void Long_input_is_cut_to_its_first_characters_and_says_how_much_was_left_out()
    {
        // Of 50,000,000 characters 200 are kept, so the notice, which stands outside the closing
        // quote, counts 49,999,800.
        Assert.Equal("\"" + new string('x', 200) + "\"... (49999800 more characters)", LogText.Quote(new string('x', 50_000_000)));
        Assert.Equal("\"lone \\ud800 half\"", LogText.Quote("lone " + (char)0xD800 + " half"));
        // a pair is never cut in half
        var emoji = new string('x', 199) + "\U0001F600" + "tail";
        // Character 200 is the first half of the emoji, so the cut falls back to 199; the pair's 2
        // code units and the 4 of "tail" make 6.
        Assert.Equal("\"" + new string('x', 199) + "\"... (6 more characters)", LogText.Quote(emoji));
    }

    [Fact]
    public void Every_logged_line_is_capped_and_its_control_characters_escaped()
    {
        using var log = new LogCapture();
        Log.Info("one\rtwo\u001b[31m\nthree\tfour");
        Log.Info(new string('y', 50_000_000));

        // other tests may log meanwhile
        Assert.Contains("one\\u000dtwo\\u001b[31m\nthree\tfour", log.Lines);
        var cut = Assert.Single(log.Lines, l => l.StartsWith("yyy", StringComparison.Ordinal));
        Assert.True(cut.Length < LogText.MaxLine + 100);
        Assert.EndsWith($"... (line cut: {50_000_000 - LogText.MaxLine} more characters)", cut);
    }
}
