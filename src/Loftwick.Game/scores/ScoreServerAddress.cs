using Loftwick.Engine.Core;
using Loftwick.Engine.Logging;
using Loftwick.Game.Core;

namespace Loftwick.Game.Scores;

/// <summary>Where the score server's two endpoints are, from the operator settings.</summary>
public static class ScoreServerAddress
{
    /// <summary>The endpoint's full address; with no server address set, the request will fail (and that is logged).</summary>
    public static string Of(World world, string path)
    {
        var baseUrl = GameSettings.Of(world).ScoreServerUrl?.Trim() ?? "";
        if (baseUrl.Length == 0)
        {
            Log.Error("No score server address is set (ScoreServerUrl); score requests cannot reach a server.");
            return path;
        }
        return baseUrl.TrimEnd('/') + path;
    }

    /// <summary>The app's number sent as <see cref="ScoreProtocol.GameId"/>.</summary>
    public static string AppId(World world) => GameSettings.Of(world).AppId;
}
