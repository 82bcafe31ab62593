/*
 * Lists the fill directions that WidgetSystem copies unchanged into sprite draw items.
 */
namespace Loftwick.Engine.Widgets;

public enum FillDirection { Horizontal, Vertical, Radial }
