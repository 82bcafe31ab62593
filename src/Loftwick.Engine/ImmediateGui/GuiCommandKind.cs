/*
 * Selects which of a GuiCommand's fields matter: picture, text or colour.
 */
namespace Loftwick.Engine.ImmediateGui;

public enum GuiCommandKind { Texture, Text, Fill }
