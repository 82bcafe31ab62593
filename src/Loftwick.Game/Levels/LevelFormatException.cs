namespace Loftwick.Game.Levels;

/// <summary>A level file that cannot be played, with the file and line at fault.</summary>
public sealed class LevelFormatException(string file, int line, string problem)
    : Exception($"{file} line {line}: {problem}")
{
    public string File { get; } = file;
    public int Line { get; } = line;
    public string Problem { get; } = problem;
}
