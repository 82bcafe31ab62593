using Loftwick.Engine.Core;
using Loftwick.Engine.Logging;
using Loftwick.Platform.Activity;
using Loftwick.Platform.Bridge;

namespace Loftwick.Game.Shell;

/// <summary>
/// Calls on the app's own activity: a handle on its class, its static field "ctx", one method by name, then
/// both handles released. A failed call throws <see cref="BridgeException"/>; callers stop their step there.
/// </summary>
public static class ActivityBridge
{
    /// <summary>The activity's class as the phone app names it; the desktop activity registers under it.</summary>
    public const string ActivityClass = DesktopActivity.ClassName;

    public static void Call(World world, string method, params object[] args) =>
        OnActivity(world, ctx => { ctx.Call(method, args); return true; });

    public static T Call<T>(World world, string method, params object[] args) =>
        OnActivity(world, ctx => ctx.Call<T>(method, args));

    private static T OnActivity<T>(World world, Func<BridgeObject, T> call)
    {
        var bridge = world.Services.Get<NativeBridge>() ?? throw new BridgeException("No activity is running.");
        using var cls = bridge.OpenClass(ActivityClass);
        using var ctx = cls.GetStatic(DesktopActivity.ContextField);
        return call(ctx);
    }

    /// <summary>Runs a step of bridge calls; a failure ends the step there, is logged, and the game goes on.</summary>
    public static void Step(string what, Action calls)
    {
        try { calls(); }
        catch (BridgeException e) { Log.Warn($"Activity call failed during {what}: {e.Message}"); }
    }
}
