/*
 * Turns a script's text into a list of commands, checking syntax and ranges without running
 * anything. Parse walks the lines and hands those with content to ParseLine, which splits off the
 * verb and picks a case that reads the rest with small helpers. A line that does not fit its verb
 * throws a ScriptException carrying its number, so the caller gets either the complete list or an
 * exception. Numbers are read with the invariant culture, so a script means the same on every
 * machine. The class keeps no state between calls.
 */
using System.Globalization;
using System.Numerics;
using Loftwick.Engine.Input;
using Loftwick.Platform.Ads;

namespace Loftwick.Desktop.Scripting;

/// <summary>
/// Reads a script: one command a line, blank lines and lines starting with '#' skipped. The whole script is
/// checked before anything runs, so a typo on line 40 fails at once instead of after a long run.
/// </summary>
public static class ScriptParser
{
    /// <summary>How long the wait-for commands wait, in game seconds, unless the line says otherwise: room for a
    /// loaded machine and a slow server.</summary>
    public const float DefaultWaitForSeconds = 20;

    /// <summary>The window sizes a script may ask for: the window's own minimum up to a large monitor.</summary>
    public const int MinWindowSide = 240, MaxWindowSide = 4096;

    public static IReadOnlyList<ScriptCommand> Parse(string text)
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            // Trimming comes before the tests below, so an indented '#' still starts a comment and
            // a line of only spaces counts as blank. A '#' further along a line is part of its
            // argument.
            var line = lines[i].TrimEnd('\r').Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            commands.Add(ParseLine(i + 1, line));
        }
        return commands;
    }

    /// <summary>
    /// Can be called directly for a single line. Unlike Parse it skips nothing, so a blank line or
    /// a '#' comment ends in the unknown command error.
    /// </summary>
    public static ScriptCommand ParseLine(int number, string line)
    {
        line = line.Trim();
        // Only the first space or tab splits the line, so "tap Play Button" gives the verb "tap"
        // and the rest "Play Button", inner space included.
        var space = line.IndexOfAny([' ', '\t']);
        var verb = space < 0 ? line : line[..space];
        var rest = space < 0 ? "" : line[(space + 1)..].Trim();
        // Each case copies this base and sets only the fields its verb uses; the line number and
        // trimmed line come along with every command.
        var c = new ScriptCommand(number, default, line);
        switch (verb.ToLowerInvariant())
        {
            case "tap": return c with { Verb = ScriptVerb.Tap, Name = Required(number, verb, rest, "an object name") };
            case "tap-at": return c with { Verb = ScriptVerb.TapAt, Point = ParsePoint(number, verb, rest) };
            case "double-tap-at": return c with { Verb = ScriptVerb.DoubleTapAt, Point = ParsePoint(number, verb, rest) };
            case "move-to": return c with { Verb = ScriptVerb.MoveTo, Point = ParsePoint(number, verb, rest) };
            case "key": return c with { Verb = ScriptVerb.Key, Key = ParseKey(number, rest) };
            case "type": return c with { Verb = ScriptVerb.Type, Text = Required(number, verb, rest, "the text to type") };
            case "wait":
                // Written as !(s >= 0) rather than s < 0 because "NaN" parses as a float and fails
                // every comparison; this form refuses it. Infinity is caught by the upper bound.
                if (!float.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s >= 0) || s > 3600)
                    throw new ScriptException(number, $"wait needs seconds from 0 to 3600, got '{rest}'");
                return c with { Verb = ScriptVerb.Wait, Seconds = s };
            case "wait-frames":
                // NumberStyles.None takes digits alone, so "-5", "+5" and "1.5" fail to parse and
                // no lower bound is needed. Zero is accepted.
                if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n > 1_000_000)
                    throw new ScriptException(number, $"wait-frames needs a whole number of frames, got '{rest}'");
                return c with { Verb = ScriptVerb.WaitFrames, Frames = n };
            case "expect-scene": return c with { Verb = ScriptVerb.ExpectScene, Name = Required(number, verb, rest, "a scene name") };
            case "expect-text":
                {
                    // A limit of two parts leaves the text whole: Title "Level 2 done" gives Title
                    // and the full quoted text. The object name itself therefore cannot contain a
                    // space. Writing "" as the text expects an empty one, since the quotes keep
                    // the part from being dropped.
                    var parts = rest.Split([' ', '\t'], 2, StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length < 2) throw new ScriptException(number, "expect-text needs an object name and a text");
                    return c with { Verb = ScriptVerb.ExpectText, Name = parts[0], Text = Unquote(parts[1]) };
                }
            case "wait-for":
                {
                    var (name, seconds) = NameAndTimeout(number, verb, rest, "an object name");
                    return c with { Verb = ScriptVerb.WaitForObject, Name = name, Seconds = seconds };
                }
            case "wait-for-scene":
                {
                    var (name, seconds) = NameAndTimeout(number, verb, rest, "a scene name");
                    return c with { Verb = ScriptVerb.WaitForScene, Name = name, Seconds = seconds };
                }
            case "wait-for-ad":
                {
                    // the test ad of a format on screen: it comes once the ad configuration server has answered
                    var (name, seconds) = NameAndTimeout(number, verb, rest, "an ad format (banner, interstitial or rewarded)");
                    // Enum.TryParse also accepts numbers such as "1", which the letter test
                    // refuses; IsDefined refuses values that match no member. Indexing name[0]
                    // cannot fail, as NameAndTimeout returns only non-empty names.
                    if (!Enum.TryParse<TestAdFormat>(name, ignoreCase: true, out var format) || !Enum.IsDefined(format) || !char.IsLetter(name[0]))
                        throw new ScriptException(number, $"wait-for-ad needs banner, interstitial or rewarded, got '{name}'");
                    // Stores the member's own spelling, so "BANNER" and "banner" give the same
                    // Name.
                    return c with { Verb = ScriptVerb.WaitForAd, Name = format.ToString(), Seconds = seconds };
                }
            case "wait-for-text":
                {
                    var parts = rest.Split([' ', '\t'], 2, StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length < 2) throw new ScriptException(number, "wait-for-text needs an object name and a text");
                    // Everything after the name is text, so a timeout cannot be given here:
                    // "wait-for-text Score 10 5" waits for the text "10 5".
                    return c with { Verb = ScriptVerb.WaitForText, Name = parts[0], Text = Unquote(parts[1]), Seconds = DefaultWaitForSeconds };
                }
            case "resize":
                {
                    var parts = rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
                    // Both sides are checked separately and the limits are inclusive. The size
                    // travels in Point, with X as width and Y as height.
                    if (parts.Length == 2
                        && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        && w is >= MinWindowSide and <= MaxWindowSide && h is >= MinWindowSide and <= MaxWindowSide)
                        return c with { Verb = ScriptVerb.Resize, Point = new Vector2(w, h) };
                    throw new ScriptException(number, $"resize needs a width and a height in pixels from {MinWindowSide} to {MaxWindowSide}, got '{rest}'");
                }
            case "screenshot": return c with { Verb = ScriptVerb.Screenshot, Text = Unquote(Required(number, verb, rest, "a file path")) };
            default: throw new ScriptException(number, $"unknown command '{verb}'");
        }
    }

    /// <summary>A name, then optionally the most seconds to wait for it (0 to 3600).</summary>
    private static (string Name, float Seconds) NameAndTimeout(int number, string verb, string rest, string what)
    {
        var parts = Required(number, verb, rest, what).Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        // A name with a space does not work with these verbs: in "wait-for Play Button" the second
        // word is read as seconds and the line is refused.
        if (parts.Length == 1) return (parts[0], DefaultWaitForSeconds);
        if (parts.Length == 2 && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && s <= 3600)
            return (parts[0], s);
        throw new ScriptException(number, $"{verb} needs {what} and at most seconds from 0 to 3600, got '{rest}'");
    }

    /// <summary>
    /// Callers pass a rest that is already trimmed, so an empty one means nothing but whitespace
    /// followed the verb.
    /// </summary>
    private static string Required(int number, string verb, string rest, string what) =>
        rest.Length > 0 ? rest : throw new ScriptException(number, $"{verb} needs {what}");

    /// <summary>A text in double quotes keeps its surrounding spaces; otherwise it is taken as written.</summary>
    private static string Unquote(string s) => s.Length >= 2 && s[0] == '"' && s[^1] == '"' ? s[1..^1] : s;

    private static Vector2 ParsePoint(int number, string verb, string rest)
    {
        var parts = rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        // float.TryParse accepts "NaN" and "Infinity", hence the finite checks. Negative and
        // fractional coordinates pass, and nothing here compares the point with the window's size.
        if (parts.Length == 2
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            && float.IsFinite(x) && float.IsFinite(y))
            return new Vector2(x, y);
        throw new ScriptException(number, $"{verb} needs two numbers X Y (screen pixels), got '{rest}'");
    }

    private static Key ParseKey(int number, string rest)
    {
        // The letter test keeps "5" from being taken as a key's underlying number, and None is
        // refused although it is a defined member.
        if (rest.Length > 0 && char.IsLetter(rest[0]) && Enum.TryParse<Key>(rest, ignoreCase: true, out var key) && key != Key.None && Enum.IsDefined(key))
            return key;
        var names = string.Join(", ", Enum.GetNames<Key>().Where(n => n != nameof(Key.None)));
        throw new ScriptException(number, $"key needs one of {names}, got '{rest}'");
    }
}
