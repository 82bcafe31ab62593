/*
 * Names the kinds of GUI pass: layout, pointer press and release, key press, and drawing.
 */
using System.Numerics;

namespace Loftwick.Engine;

public enum GuiEventType { Layout, MouseDown, MouseUp, KeyDown, Repaint }
