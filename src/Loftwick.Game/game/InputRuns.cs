namespace Loftwick.Game.Game;

/// <summary>A recorded frame that can stand for a run of equal frames.</summary>
public interface IFrameRun<T> where T : struct, IFrameRun<T>
{
    int Repeat { get; }
    bool SameInput(in T other);
    T Repeated(int repeat);
}

/// <summary>
/// Frames kept as runs: a frame equal to the last one lengthens its run instead of adding an entry, so input
/// at rest costs nothing. The undo history and the run's proof both record this way.
/// </summary>
public static class InputRuns
{
    public static void Append<T>(List<T> runs, in T frame) where T : struct, IFrameRun<T>
    {
        if (runs.Count > 0 && runs[^1].SameInput(frame)) runs[^1] = runs[^1].Repeated(runs[^1].Repeat + 1);
        else runs.Add(frame);
    }
}
