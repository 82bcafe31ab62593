using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Logging;
using Loftwick.Game.Ads.Reelcast;
using Loftwick.Game.Core;
using Loftwick.Platform.Ads;
using Loftwick.Platform.Analytics;

namespace Loftwick.Game.Ads;

/// <summary>
/// Puts the ad layer into a world: the account ids, the three test-mode networks, the analytics sink, and one
/// object that survives every scene load (built by <c>Scenes.AdSystemObject</c>: the mediation, the Reelcast
/// adapter, its analytics reporter and the ad prompts). Nothing here may stop the game from starting.
/// </summary>
public static class AdLayer
{
    public const string ObjectName = "AdSystem";

    // the Reelcast adapter sits below the layer and reaches it only through these
    static AdLayer()
    {
        ReelcastLinks.Mediation = () => AdEngine._instance;
        ReelcastLinks.Networks = NetworksOf;
        ReelcastLinks.Sink = SinkOf;
    }

    /// <param name="world">The world the layer is put into.</param>
    /// <param name="settings">The game's settings: their ads part gives the account ids.</param>
    /// <param name="build">Builds the surviving ad object (the scenes' side of the house knows its parts).</param>
    public static void Install(World world, GameSettings settings, Func<World, SceneObject> build)
    {
        try
        {
            Constants.Apply(settings.Ads);
            NetworksOf(world);
            SinkOf(world);
            if (world.FindObjectIncludingInactive(ObjectName) != null) return;
            world.Instantiate(new Template(ObjectName, build), Vector3.Zero, Quaternion.Identity);
        }
        catch (Exception e)
        {
            Log.Error($"Ad layer could not be installed ({e.GetType().Name}: {e.Message}); the game runs without ads.");
        }
    }

    /// <summary>A full-screen ad covers the game (it also holds the back action then).</summary>
    public static bool FullScreenAdShowing(World world) =>
        world.Services.Get<TestAdNetworks>() is { } n && !n.Stage.IsDestroyed && n.Stage.FullScreen != null;

    /// <summary>This frame's input went to a full-screen ad: one covers the game, or the back key closed it in this frame.</summary>
    public static bool FullScreenAdTookFrame(World world) =>
        FullScreenAdShowing(world)
        || world.Services.Get<TestAdNetworks>() is { } n && !n.Stage.IsDestroyed && n.Stage.BackClosedFrame == world.Time.FrameCount;

    /// <summary>The world's test-mode networks, made from the settings on first use.</summary>
    public static TestAdNetworks NetworksOf(World world)
    {
        if (world.Services.Get<TestAdNetworks>() is { } n && !n.Stage.IsDestroyed) return n;
        var ads = GameSettings.Of(world).Ads;
        var made = new TestAdNetworks(world, ads.Reelcast ?? new(), ads.Zone ?? new(), ads.Placement ?? new(),
            new Dictionary<string, TestAdFormat>(), new[] { Constants.CurrencyZoneID });
        world.Services.Set(made);
        return made;
    }

    /// <summary>The world's analytics sink: the host's, or a file next to the preferences, or memory only.</summary>
    public static AnalyticsSink SinkOf(World world)
    {
        if (world.Services.Get<AnalyticsSink>() is { } s) return s;
        var folder = world.Prefs.FilePath is { } p ? Path.GetDirectoryName(Path.GetFullPath(p)) : null;
        var made = folder != null ? AnalyticsSink.ForDataFolder(folder) : AnalyticsSink.InMemory();
        world.Services.Set(made);
        return made;
    }
}
