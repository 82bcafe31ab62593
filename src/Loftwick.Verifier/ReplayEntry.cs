namespace Loftwick.Verifier;

/// <summary>The door into a replay's own load context: text in, one line out, so no type crosses between contexts.</summary>
public static class ReplayEntry
{
    /// <summary>A run of the chain's levels, or with <paramref name="day"/> (yyyy-MM-dd) that day's daily level.</summary>
    public static string Run(string proof, string contentFolder, string day)
    {
        try
        {
            return (day.Length == 0 ? RunReplay.Replay(proof, contentFolder) : RunReplay.ReplayDaily(proof, day, contentFolder)).ToLine();
        }
        catch (Exception e)
        {
            // a proof that makes the game throw proves nothing
            return "REFUSED replay stopped: " + e.GetType().Name;
        }
    }
}
