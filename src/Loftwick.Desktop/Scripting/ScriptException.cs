namespace Loftwick.Desktop.Scripting;

/// <summary>A script line that cannot be parsed or whose expectation failed; the message names the line.</summary>
public sealed class ScriptException(int line, string message) : Exception($"script line {line}: {message}")
{
    public int Line { get; } = line;
}
