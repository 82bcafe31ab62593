using Loftwick.Engine.Drawing;

namespace Loftwick.Engine.ImmediateGui;

/// <summary>A named set of styles for the immediate-mode GUI.</summary>
public sealed class GuiSkin
{
    public GuiSkin(string name) => Name = name;

    public string Name { get; }
    public GuiStyle Button { get; set; } = new();
    public GuiStyle Label { get; set; } = new() { Alignment = TextAnchor.UpperLeft };
    public GuiStyle Box { get; set; } = new();

    /// <summary>The built-in look: plain text, no button backgrounds.</summary>
    public static GuiSkin Default { get; } = new("Default") { Button = GuiStyle.Invisible() };
}
