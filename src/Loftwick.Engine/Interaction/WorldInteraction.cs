using Loftwick.Engine.Core;

namespace Loftwick.Engine.Interaction;

/// <summary>The world's pointer dispatch and keyboard highlight, as <c>world.Pointer</c> and <c>world.Focus</c>.</summary>
public static class WorldInteraction
{
    extension(World world)
    {
        public PointerSystem Pointer => world.Subsystem<PointerSystem>();
        public FocusNavigator Focus => world.Subsystem<FocusNavigator>();
    }
}
