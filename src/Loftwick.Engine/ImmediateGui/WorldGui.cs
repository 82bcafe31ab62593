using Loftwick.Engine.Core;

namespace Loftwick.Engine.ImmediateGui;

/// <summary>The world's GUI passes, as <c>world.Gui</c>.</summary>
public static class WorldGui
{
    extension(World world)
    {
        public GuiSystem Gui => world.Subsystem<GuiSystem>();
    }
}
