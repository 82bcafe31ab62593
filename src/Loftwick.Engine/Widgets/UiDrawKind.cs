namespace Loftwick.Engine.Widgets;

public enum UiDrawKind
{
    /// <summary>A picture (texture region) tinted by Color, or a plain rectangle of Color when Texture is null.</summary>
    Sprite,
    /// <summary>Text in Rect with its alignment; Caret >= 0 asks for a caret before that character.</summary>
    Text,
}
