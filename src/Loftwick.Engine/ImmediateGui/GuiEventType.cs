/*
 * Names the GUI passes in the order GuiSystem runs them.
 */
namespace Loftwick.Engine.ImmediateGui;

public enum GuiEventType { Layout, MouseDown, MouseUp, KeyDown, Repaint }
