/*
 * Pins the script language as ScriptParser reads it, without running any command. Single lines go
 * through ParseLine, which is handed the line number and puts it into the command or the error;
 * whole scripts go through Parse, which counts the lines itself. One table holds lines that must
 * parse and the values they give, another holds lines that must be refused and part of the
 * message. The last two tests cover what only a whole script shows: skipped lines, numbering and
 * failure as a unit.
 */
using System.Numerics;
using Loftwick.Desktop.Scripting;
using Loftwick.Engine.Input;

namespace Loftwick.Desktop.Tests;

public sealed class ScriptParserTests
{
    /// <summary>
    /// The rows also fix how arguments split. Commands that take just a name or path use the rest
    /// of the line, spaces included, while expect-text takes the first word as the name and the
    /// rest as the text. Quotes keep leading and trailing spaces that would otherwise be lost. The
    /// wait-for commands get 20 seconds when the line gives none, and an ad format is stored
    /// capitalised whatever the script wrote.
    /// </summary>
    public static TheoryData<string, ScriptVerb, string, string, float, float, float, int, Key> GoodLines => new()
    {
        // line, verb, name, text, x, y, seconds, frames, key
        { "tap PlayButton", ScriptVerb.Tap, "PlayButton", "", 0, 0, 0, 0, Key.None },
        { "tap Level 1 Button", ScriptVerb.Tap, "Level 1 Button", "", 0, 0, 0, 0, Key.None },
        { "tap-at 270 480", ScriptVerb.TapAt, "", "", 270, 480, 0, 0, Key.None },
        { "double-tap-at 10.5   20", ScriptVerb.DoubleTapAt, "", "", 10.5f, 20, 0, 0, Key.None },
        { "move-to -5 7", ScriptVerb.MoveTo, "", "", -5, 7, 0, 0, Key.None },
        { "key escape", ScriptVerb.Key, "", "", 0, 0, 0, 0, Key.Escape },
        { "KEY Backspace", ScriptVerb.Key, "", "", 0, 0, 0, 0, Key.Backspace },
        { "type Héloïse 北", ScriptVerb.Type, "", "Héloïse 北", 0, 0, 0, 0, Key.None },
        { "wait 0.25", ScriptVerb.Wait, "", "", 0, 0, 0.25f, 0, Key.None },
        { "wait-frames 12", ScriptVerb.WaitFrames, "", "", 0, 0, 0, 12, Key.None },
        { "expect-scene Level1", ScriptVerb.ExpectScene, "Level1", "", 0, 0, 0, 0, Key.None },
        { "expect-text Score 1500", ScriptVerb.ExpectText, "Score", "1500", 0, 0, 0, 0, Key.None },
        { "expect-text Message \" Level Completed \"", ScriptVerb.ExpectText, "Message", " Level Completed ", 0, 0, 0, 0, Key.None },
        { "expect-text Title Tap a box", ScriptVerb.ExpectText, "Title", "Tap a box", 0, 0, 0, 0, Key.None },
        { "screenshot /tmp/a b.png", ScriptVerb.Screenshot, "", "/tmp/a b.png", 0, 0, 0, 0, Key.None },
        { "resize 960 540", ScriptVerb.Resize, "", "", 960, 540, 0, 0, Key.None },
        { "wait-for MsgHomeButton", ScriptVerb.WaitForObject, "MsgHomeButton", "", 0, 0, 20, 0, Key.None },
        { "wait-for-scene Daily 30", ScriptVerb.WaitForScene, "Daily", "", 0, 0, 30, 0, Key.None },
        { "wait-for-text Row0 \"1. Zed \"", ScriptVerb.WaitForText, "Row0", "1. Zed ", 0, 0, 20, 0, Key.None },
        { "wait-for-ad banner", ScriptVerb.WaitForAd, "Banner", "", 0, 0, 20, 0, Key.None },
        { "wait-for-ad Interstitial 40", ScriptVerb.WaitForAd, "Interstitial", "", 0, 0, 40, 0, Key.None },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Good_lines_parse_to_their_command(string line, ScriptVerb verb, string name, string text, float x, float y,
        float seconds, int frames, Key key)
    {
        var c = ScriptParser.ParseLine(3, line);
        // All eight values are compared at once, so a field the command does not use must hold its
        // default too: a tap with a stray point or frame count fails here.
        Assert.Equal((3, verb, name, text, new Vector2(x, y), seconds, frames, key),
            (c.Line, c.Verb, c.Name, c.Text, c.Point, c.Seconds, c.Frames, c.Key));
    }

    /// <summary>
    /// Several rows hold input that a plain number or enum parse could let through: NaN as a
    /// coordinate, "1" as a key or an ad format, a negative wait. The resize rows need whole pixels
    /// within 240 to 4096, so 100 and 960.5 are both refused. Messages are matched as fragments, so
    /// a row may quote only the start.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "unknown command 'jump'")]
    [InlineData("tap", "tap needs an object name")]
    [InlineData("tap-at 12", "tap-at needs two numbers X Y")]
    [InlineData("tap-at 1 2 3", "tap-at needs two numbers X Y")]
    [InlineData("move-to a b", "move-to needs two numbers X Y")]
    [InlineData("double-tap-at NaN 3", "double-tap-at needs two numbers X Y")]
    [InlineData("key Hyper", "key needs one of Escape, Enter")]
    [InlineData("key 1", "key needs one of")]
    [InlineData("key", "key needs one of")]
    [InlineData("wait soon", "wait needs seconds")]
    [InlineData("wait -1", "wait needs seconds")]
    [InlineData("wait-frames 2.5", "wait-frames needs a whole number")]
    [InlineData("wait-frames -3", "wait-frames needs a whole number")]
    [InlineData("expect-text Score", "expect-text needs an object name and a text")]
    [InlineData("expect-scene", "expect-scene needs a scene name")]
    [InlineData("type", "type needs the text to type")]
    [InlineData("screenshot", "screenshot needs a file path")]
    [InlineData("wait-for", "wait-for needs an object name")]
    [InlineData("wait-for-scene Home soon", "wait-for-scene needs a scene name and at most seconds from 0 to 3600")]
    [InlineData("wait-for-scene Home 0", "wait-for-scene needs a scene name and at most seconds")]
    [InlineData("wait-for-text Row0", "wait-for-text needs an object name and a text")]
    [InlineData("wait-for-ad", "wait-for-ad needs an ad format")]
    [InlineData("wait-for-ad popup", "wait-for-ad needs banner, interstitial or rewarded, got 'popup'")]
    [InlineData("wait-for-ad 1", "wait-for-ad needs banner, interstitial or rewarded")]
    [InlineData("resize 960", "resize needs a width and a height in pixels from 240 to 4096")]
    [InlineData("resize 100 960", "resize needs a width and a height")]
    [InlineData("resize 960.5 540", "resize needs a width and a height")]
    public void Bad_lines_are_refused_naming_the_line(string line, string message)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.ParseLine(7, line));
        // The 7 passed to ParseLine has to come back in the message, as it is how a script's
        // author finds the line.
        Assert.StartsWith("script line 7: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Comments_and_blank_lines_are_skipped_and_line_numbers_kept()
    {
        var commands = ScriptParser.Parse("# start\r\n\r\n  tap A  \r\n   # indented comment\n\twait 1\n");
        Assert.Equal([(3, ScriptVerb.Tap), (5, ScriptVerb.Wait)], commands.Select(c => (c.Line, c.Verb)));
        Assert.Equal("A", commands[0].Name);
    }

    [Fact]
    public void A_bad_line_anywhere_fails_the_whole_script_before_it_runs()
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse("wait 1\ntap A\n\nwait-frames x\n"));
        Assert.Equal(4, e.Line);
    }
}
