using Loftwick.Engine.Core;

namespace Loftwick.Engine.Resources;

/// <summary>The world's named resources, as <c>world.Resources</c>.</summary>
public static class WorldResources
{
    extension(World world)
    {
        public ResourceBag Resources => world.Subsystem<ResourceBag>();
    }
}
