using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.ImmediateGui;
using Loftwick.Engine.Interaction;
using Loftwick.Engine.Widgets;
using Raylib_cs;
using Color = Loftwick.Engine.Drawing.Color;

namespace Loftwick.Desktop.Rendering;

/// <summary>Draws the 2D layers over the scene: the widget toolkit's draw list, then the immediate-mode GUI's commands.</summary>
public sealed class OverlayPainter(TextureCache textures, FontSet fonts) : IDisposable
{
    public void DrawWidgets(World world)
    {
        var screen = new Rect(0, 0, world.Screen.Width, world.Screen.Height);
        // indexed: a foreach over the interface would allocate an enumerator every frame
        var list = world.Widgets.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (item.Clipped)
            {
                var c = item.Clip.Intersect(screen);
                if (c.Width <= 0 || c.Height <= 0) continue;
                Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
            }
            if (item.Kind == UiDrawKind.Sprite) DrawSprite(item);
            else DrawWidgetText(item);
            if (item.Clipped) Raylib.EndScissorMode();
        }
    }

    /// <summary>
    /// The widgets' first picture is a whole opaque texture over the whole screen, so nothing drawn before the
    /// widgets (skies, 3D objects) is ever seen.
    /// </summary>
    public bool FirstCoversScreen(World world, float pixelScale)
    {
        var list = world.Widgets.DrawList;
        if (list.Count == 0) return false;
        var item = list[0];
        if (item.Kind != UiDrawKind.Sprite || item.Texture is not { } t || item.Clipped || item.Fill < 1 || item.Color.A < 1) return false;
        if (item.Source != new Rect(0, 0, t.Width, t.Height) || !textures.IsOpaque(t)) return false;
        var screen = new Rect(0, 0, world.Screen.Width, world.Screen.Height);
        var m = ViewCover.MarginFor(screen, pixelScale);
        var r = item.Rect;
        return r.X <= -m && r.Y <= -m && r.XMax >= screen.XMax + m && r.YMax >= screen.YMax + m;
    }

    private void DrawSprite(in UiDrawItem item)
    {
        var fill = Math.Clamp(item.Fill, 0, 1);
        if (fill <= 0 || item.Color.A <= 0) return;
        var r = item.Rect;
        if (item.Texture == null)
        {
            Raylib.DrawRectangleRec(ToRec(Partial(r, fill, item.FillDirection)), item.Color.ToRaylib());
            return;
        }
        var src = item.Source;
        if (fill >= 1 || item.FillDirection != FillDirection.Radial)
        {
            if (fill < 1 && item.FillDirection == FillDirection.Horizontal)
            {
                src = src with { Width = src.Width * fill };
                r = r with { Width = r.Width * fill };
            }
            else if (fill < 1)
            {
                // vertical fills grow from the bottom
                src = new Rect(src.X, src.YMax - src.Height * fill, src.Width, src.Height * fill);
                r = new Rect(r.X, r.YMax - r.Height * fill, r.Width, r.Height * fill);
            }
            DrawPicture(item.Texture, src, r, item.Color);
            return;
        }
        DrawRadial(item.Texture, src, r, fill, item.Color);
    }

    private static Rect Partial(Rect r, float fill, FillDirection d) => fill >= 1 ? r : d switch
    {
        FillDirection.Horizontal => r with { Width = r.Width * fill },
        FillDirection.Vertical => new Rect(r.X, r.YMax - r.Height * fill, r.Width, r.Height * fill),
        _ => r,
    };

    /// <summary>A clockwise sweep from twelve o'clock covering <paramref name="fill"/> of the turn (timers).</summary>
    private void DrawRadial(Texture texture, Rect src, Rect dest, float fill, Color tint)
    {
        var gpu = textures.Get(texture);
        var c = tint.ToRaylib();
        var steps = Math.Max(3, (int)MathF.Ceiling(64 * fill));
        var centre = dest.Center;
        Rlgl.SetTexture(gpu.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vector2 Edge(float a)
        {
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            var half = new Vector2(dest.Width / 2, dest.Height / 2);
            var k = 1 / Math.Max(MathF.Abs(dir.X) / half.X, MathF.Abs(dir.Y) / half.Y);
            return centre + dir * k;
        }
        void Vertex(Vector2 p)
        {
            var u = (src.X + (p.X - dest.X) / dest.Width * src.Width) / gpu.Width;
            var v = (src.Y + (p.Y - dest.Y) / dest.Height * src.Height) / gpu.Height;
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(p.X, p.Y);
        }
        for (var i = 0; i < steps; i++)
        {
            var a0 = MathF.Tau * fill * i / steps;
            var a1 = MathF.Tau * fill * (i + 1) / steps;
            // counter-clockwise on screen, as the 2D batch expects
            Vertex(centre);
            Vertex(Edge(a1));
            Vertex(Edge(a0));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawWidgetText(in UiDrawItem item)
    {
        var rect = item.Widget is UiTextEntry ? EntryTextRect(item) : item.Rect;
        if (item.Selected && !string.IsNullOrEmpty(item.Text))
        {
            // a selected whole text sits on the highlight desktop fields use
            var width = fonts.Measure(item.Text, item.FontSize, item.Bold);
            var (hx, _) = FontSet.Split(item.Alignment);
            var left = hx switch { 0 => rect.X, 1 => rect.Center.X - width / 2, _ => rect.XMax - width };
            Raylib.DrawRectangleRec(new Rectangle(left - 2, rect.Center.Y - item.FontSize * 0.6f, width + 4, item.FontSize * 1.2f),
                new Raylib_cs.Color(120, 170, 255, 160));
        }
        var caretAt = fonts.DrawText(item.Text ?? "", rect, item.FontSize, item.Alignment, item.Color.ToRaylib(), item.Bold,
            item.Outline.ToRaylib(), item.Wrap);
        if (item.Caret < 0 || !CaretShown()) return;
        var text = item.Text ?? "";
        var before = item.Caret <= 0 ? ReadOnlySpan<char>.Empty : text.AsSpan(0, Math.Min(item.Caret, text.Length));
        if (text.Length == 0)
        {
            var (hx, _) = FontSet.Split(item.Alignment);
            caretAt = new Vector2(hx switch { 0 => item.Rect.X, 1 => item.Rect.Center.X, _ => item.Rect.XMax },
                item.Rect.Center.Y - item.FontSize / 2);
        }
        var x = caretAt.X + fonts.Measure(before, item.FontSize, item.Bold);
        Raylib.DrawRectangleRec(new Rectangle(x, caretAt.Y + item.FontSize * 0.05f, Math.Max(2, item.FontSize / 14), item.FontSize * 0.95f),
            item.Color.WithAlpha(1).ToRaylib());
    }

    /// <summary>
    /// Where an entry's text goes: its box, or, for text wider than the box, a strip as wide as the text slid
    /// left just far enough that the caret (the start, while not typing) stays in the box.
    /// </summary>
    private Rect EntryTextRect(in UiDrawItem item)
    {
        var text = item.Text ?? "";
        var width = fonts.Measure(text, item.FontSize, item.Bold);
        var box = item.Rect;
        if (width <= box.Width) return box;
        var caretX = item.Caret <= 0 ? 0 : fonts.Measure(text.AsSpan(0, Math.Min(item.Caret, text.Length)), item.FontSize, item.Bold);
        var margin = Math.Max(2, item.FontSize / 14) + 1;
        var shift = Math.Clamp(caretX + margin - box.Width, 0, width + margin - box.Width);
        return new Rect(box.X - shift, box.Y, width, box.Height);
    }

    /// <summary>The text caret blinks on the window's clock: shown for 0.6 s of each second.</summary>
    public static bool CaretShown() => Raylib.GetTime() % 1.0 <= 0.6;

    public void DrawGui(IReadOnlyList<GuiCommand> commands)
    {
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                case GuiCommandKind.Fill:
                    Raylib.DrawRectangleRec(ToRec(c.Rect), c.Color.ToRaylib());
                    break;
                case GuiCommandKind.Texture when c.Texture != null:
                    {
                        var (picture, tint) = Overdriven(c.Texture, c.Color);
                        DrawPicture(picture, new Rect(0, 0, picture.Width, picture.Height), c.Rect, tint);
                        break;
                    }
                case GuiCommandKind.Text when !string.IsNullOrEmpty(c.Text):
                    fonts.DrawText(c.Text, c.Rect, c.FontSize, c.Alignment, c.Color.ToRaylib(), c.Bold, wrap: true);
                    break;
            }
        }
    }

    /// <summary>The keyboard highlight: a bright ring round what confirm would press, drawn over everything.</summary>
    public void DrawFocus(FocusNavigator focus)
    {
        if (!focus.Active) return;
        var r = focus.Rect;
        var pad = Math.Max(3f, Math.Min(r.Width, r.Height) * 0.08f);
        var ring = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        var thick = Math.Max(2f, pad * 0.9f);
        Raylib.DrawRectangleRoundedLinesEx(ring, 0.25f, 6, thick + 2, new Raylib_cs.Color(40, 30, 10, 200));
        Raylib.DrawRectangleRoundedLinesEx(ring, 0.25f, 6, thick, new Raylib_cs.Color(255, 214, 64, 255));
    }

    private readonly Dictionary<(Texture, Color), (int Version, Texture Tinted)> _tinted = new();

    /// <summary>
    /// A GUI tint above 1 brightens a picture past what a draw-time tint can; such pictures are tinted once on
    /// the CPU (kept while the source is unchanged) and drawn untinted.
    /// </summary>
    private (Texture Picture, Color Tint) Overdriven(Texture texture, Color tint)
    {
        if (tint.R <= 1 && tint.G <= 1 && tint.B <= 1 && tint.A <= 1) return (texture, tint);
        var key = (texture, tint);
        if (!_tinted.TryGetValue(key, out var t) || t.Version != texture.Version)
        {
            if (_tinted.Count > 256) _tinted.Clear();
            t = (texture.Version, texture.Tinted(tint));
            _tinted[key] = t;
        }
        return (t.Tinted, Color.White);
    }

    private void DrawPicture(Texture texture, Rect source, Rect dest, Color tint)
    {
        var gpu = textures.Get(texture);
        Raylib.DrawTexturePro(gpu, ToRec(source), ToRec(dest), Vector2.Zero, 0, tint.ToRaylib());
    }

    internal static Rectangle ToRec(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    public void Dispose() { }
}
