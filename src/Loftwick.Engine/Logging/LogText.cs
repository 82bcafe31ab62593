using System.Buffers;
using System.Globalization;
using System.Text;

namespace Loftwick.Engine.Logging;

/// <summary>
/// Text from outside (a file, a server, the environment) as a log line may quote it: in double quotes, control
/// characters and quotes escaped, at most <see cref="MaxQuoted"/> characters of it, so one hostile input can
/// neither fill the log nor forge or break its lines.
/// </summary>
public static class LogText
{
    public const int MaxQuoted = 200;

    /// <summary>The longest line the log takes whole; past it a line is cut (a stack trace fits, a file's contents do not).</summary>
    public const int MaxLine = 16 * 1024;

    public static string Quote(string? text, int max = MaxQuoted)
    {
        if (text == null) return "(none)";
        var shown = Math.Min(text.Length, max);
        // a pair cut in half would leave a lone surrogate in the line
        if (shown < text.Length && shown > 0 && char.IsHighSurrogate(text[shown - 1])) shown--;
        var b = new StringBuilder(shown + 16).Append('"');
        for (var i = 0; i < shown; i++)
        {
            var c = text[i];
            switch (c)
            {
                case '"': b.Append("\\\""); break;
                case '\\': b.Append("\\\\"); break;
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                default:
                    if (char.IsControl(c) || c is '\u2028' or '\u2029' || (char.IsSurrogate(c) && !IsPaired(text, i)))
                        b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else b.Append(c);
                    break;
            }
        }
        b.Append('"');
        if (shown < text.Length) b.Append(CultureInfo.InvariantCulture, $"... ({text.Length - shown} more characters)");
        return b.ToString();
    }

    // control characters but the line break (a stack trace spans lines) and the tab
    private static readonly SearchValues<char> Controls = SearchValues.Create(
        Enumerable.Range(0, 32).Where(c => c is not '\n' and not '\t').Concat(Enumerable.Range(0x7F, 33)).Concat([0x2028, 0x2029])
            .Select(c => (char)c).ToArray());

    /// <summary>
    /// A log line as it is written: control characters escaped (a carriage return or an escape sequence from
    /// some input must not rewrite the line or the terminal), cut to <see cref="MaxLine"/>.
    /// The same string when there is nothing to do.
    /// </summary>
    public static string ForLog(string line)
    {
        // cut first: a huge line is not copied whole to be escaped
        line = Cap(line);
        var at = line.AsSpan().IndexOfAny(Controls);
        if (at >= 0)
        {
            var b = new StringBuilder(line.Length + 16).Append(line, 0, at);
            foreach (var c in line.AsSpan(at))
                if (Controls.Contains(c)) b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                else b.Append(c);
            line = b.ToString();
        }
        return line;
    }

    /// <summary>A whole log line cut to <see cref="MaxLine"/> characters, saying how much was left out.</summary>
    public static string Cap(string line)
    {
        if (line.Length <= MaxLine) return line;
        var keep = MaxLine;
        if (char.IsHighSurrogate(line[keep - 1])) keep--;
        return string.Concat(line.AsSpan(0, keep), $"... (line cut: {line.Length - keep} more characters)");
    }

    private static bool IsPaired(string s, int i) =>
        char.IsHighSurrogate(s[i]) ? i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])
        : i > 0 && char.IsHighSurrogate(s[i - 1]);
}
