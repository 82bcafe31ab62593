/*
 * Holds the settings EngineWorld's constructor reads; for a service left null it makes an
 * in-memory store, a new client or test device info.
 */
using Loftwick.Engine.Device;
using Loftwick.Engine.Net;
using Loftwick.Engine.Storage;

namespace Loftwick.Engine.Runtime;

public sealed class WorldOptions
{
    public int? RandomSeed { get; init; }
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    public PreferenceStore? Prefs { get; init; }
    public WebClient? Web { get; init; }
    public DeviceInfo? Device { get; init; }
}
