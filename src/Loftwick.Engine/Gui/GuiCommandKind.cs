/*
 * Tells whoever draws a GuiCommand whether it is a picture, text or a plain filled rectangle.
 */
namespace Loftwick.Engine;

public enum GuiCommandKind { Texture, Text, Fill }
