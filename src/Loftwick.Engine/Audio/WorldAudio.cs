using Loftwick.Engine.Core;

namespace Loftwick.Engine.Audio;

/// <summary>The world's sound, as <c>world.Audio</c>.</summary>
public static class WorldAudio
{
    extension(World world)
    {
        public AudioSystem Audio => world.Subsystem<AudioSystem>();
    }
}
