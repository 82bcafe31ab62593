namespace Loftwick.Verifier;

/// <summary>The door into a replay's own load context: text in, one line out, so no type crosses between contexts.</summary>
public static class ReplayEntry
{
    public static string Run(string proof, string contentFolder)
    {
        try
        {
            return RunReplay.Replay(proof, contentFolder).ToLine();
        }
        catch (Exception e)
        {
            // a proof that makes the game throw proves nothing
            return "REFUSED replay stopped: " + e.GetType().Name;
        }
    }
}
