namespace Loftwick.Server.Logging;

/// <summary>An exception as one safe log line: its type and message, no stack trace, no line breaks.</summary>
public static class LogText
{
    public static string Of(Exception ex)
    {
        var message = ex.Message.Length > 300 ? ex.Message[..300] : ex.Message;
        return $"{ex.GetType().Name}: {message.ReplaceLineEndings(" ")}";
    }

    /// <summary>A text cut to <paramref name="max"/> characters on one line.</summary>
    public static string Clip(string text, int max)
    {
        var line = text.ReplaceLineEndings(" ");
        return line.Length > max ? line[..max] + "..." : line;
    }
}
