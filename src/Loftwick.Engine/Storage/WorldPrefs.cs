using Loftwick.Engine.Core;

namespace Loftwick.Engine.Storage;

/// <summary>The world's stored preferences, as <c>world.Prefs</c>.</summary>
public static class WorldPrefs
{
    extension(World world)
    {
        public PreferenceStore Prefs => world.Subsystem<PreferenceStore>();
    }
}
