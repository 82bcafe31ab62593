using System.Numerics;
using Loftwick.Engine;
using Raylib_cs;

namespace Loftwick.Desktop.Rendering;

/// <summary>Draws the 2D layers over the scene: widget canvases, then the immediate-mode GUI's commands.</summary>
public sealed class OverlayPainter(TextureCache textures, FontSet fonts) : IDisposable
{
    public void DrawWidgets(World world)
    {
        // The widget toolkit's draw list is painted here once it provides one.
    }

    public void DrawGui(IReadOnlyList<GuiCommand> commands)
    {
        foreach (var c in commands)
        {
            switch (c.Kind)
            {
                case GuiCommandKind.Fill:
                    Raylib.DrawRectangleRec(ToRec(c.Rect), c.Color.ToRaylib());
                    break;
                case GuiCommandKind.Texture when c.Texture != null:
                    DrawPicture(c.Texture, new Rect(0, 0, c.Texture.Width, c.Texture.Height), c.Rect, c.Color);
                    break;
                case GuiCommandKind.Text when !string.IsNullOrEmpty(c.Text):
                    fonts.DrawText(c.Text, c.Rect, c.FontSize, c.Alignment, c.Color.ToRaylib(), c.Bold);
                    break;
            }
        }
    }

    private void DrawPicture(Engine.Texture texture, Rect source, Rect dest, Engine.Color tint)
    {
        var gpu = textures.Get(texture);
        Raylib.DrawTexturePro(gpu, ToRec(source), ToRec(dest), Vector2.Zero, 0, tint.ToRaylib());
    }

    internal static Rectangle ToRec(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    public void Dispose() { }
}
