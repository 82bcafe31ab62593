/*
 * Nothing is kept here: each read of world.Widgets asks the world for its WidgetSystem again.
 */
using Loftwick.Engine.Core;

namespace Loftwick.Engine.Widgets;

/// <summary>The world's widgets, as <c>world.Widgets</c>.</summary>
public static class WorldWidgets
{
    extension(World world)
    {
        public WidgetSystem Widgets => world.Subsystem<WidgetSystem>();
    }
}
