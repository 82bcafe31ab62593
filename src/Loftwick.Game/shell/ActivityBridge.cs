using Loftwick.Engine;
using Loftwick.Platform;

namespace Loftwick.Game;

/// <summary>
/// Calls on the app's own activity: a handle on its class, its static field "ctx", one method by name, then
/// both handles released. A failed call throws <see cref="BridgeException"/>; callers stop their step there.
/// </summary>
public static class ActivityBridge
{
    public const string ActivityClass = "com.games.apps.main.MainPanelActivity";

    public static void Call(World world, string method, params object[] args) => Invoke(world, method, args);

    public static T Call<T>(World world, string method, params object[] args)
    {
        var bridge = world.Services.Get<NativeBridge>() ?? throw new BridgeException("No activity is running.");
        using var cls = bridge.OpenClass(ActivityClass);
        using var ctx = cls.GetStatic("ctx");
        return ctx.Call<T>(method, args);
    }

    private static void Invoke(World world, string method, object[] args)
    {
        var bridge = world.Services.Get<NativeBridge>() ?? throw new BridgeException("No activity is running.");
        using var cls = bridge.OpenClass(ActivityClass);
        using var ctx = cls.GetStatic("ctx");
        ctx.Call(method, args);
    }

    /// <summary>Runs a step of bridge calls; a failure ends the step there, is logged, and the game goes on.</summary>
    public static void Step(string what, Action calls)
    {
        try { calls(); }
        catch (BridgeException e) { Log.Warn($"Activity call failed during {what}: {e.Message}"); }
    }
}
