using Loftwick.Game;

namespace Loftwick.Desktop.Hosting;

/// <summary>Starts the score and ad-configuration server in-process when the settings name none.</summary>
public static class EmbeddedServers
{
    public static IDisposable? StartIfNeeded(GameSettings settings, string dataFolder)
    {
        // The embedded start arrives with the server; until then empty addresses stay empty.
        return null;
    }
}
