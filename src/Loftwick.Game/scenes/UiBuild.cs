using System.Numerics;
using Loftwick.Engine;
using Loftwick.Game.Lang;

namespace Loftwick.Game;

/// <summary>Short forms for building widget trees in the menu scenes.</summary>
public static class UiBuild
{
    public static SceneObject Canvas(World world, string name, int order = 0)
    {
        var o = world.CreateObject(name);
        o.AddComponent(new UiCanvas { Order = order });
        return o;
    }

    /// <summary>The sky-blue menu screen: main camera, a canvas and the full-size home backdrop on it.</summary>
    public static SceneObject MenuScreen(World world, string canvasName)
    {
        var camObj = world.CreateObject("Main Camera");
        camObj.Tag = Tags.MainCamera;
        camObj.Transform.Position = new Vector3(0, 0, -10);
        camObj.AddComponent(new Camera { Background = new Color(0.38f, 0.66f, 0.98f) });

        var canvas = Canvas(world, canvasName);
        Sprite(world, canvas, "Backdrop", "home_bg", 540, 960, depth: -10).AddComponent(new UiBackdropEdges());
        return canvas;
    }

    /// <summary>The menu backdrop without the block stack, for screens whose lower half is full of controls.</summary>
    public static void PlainBackdrop(SceneObject canvas)
    {
        if (canvas.FindChild("Backdrop")?.GetComponent<UiSprite>() is { } back) back.SpriteName = "select_bg";
    }

    /// <summary>An invisible full-size widget that groups a panel's children, so the panel hides as one.</summary>
    public static SceneObject Group(World world, SceneObject parent, string name, float w = 540, float h = 960)
    {
        var o = world.CreateObject(name, parent);
        o.AddComponent(new UiSprite { Size = new Vector2(w, h), Color = Color.Clear });
        return o;
    }

    public static SceneObject Sprite(World world, SceneObject parent, string name, string sprite, float w, float h,
        float x = 0, float y = 0, int depth = 0, UiAnchor anchor = UiAnchor.Center)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        o.AddComponent(new UiSprite { Atlas = UiArt.Atlas, SpriteName = sprite, Size = new Vector2(w, h), Depth = depth, Anchor = anchor });
        return o;
    }

    public static UiLabel Label(World world, SceneObject parent, string name, string text, float w, float h,
        float x = 0, float y = 0, float size = 28, Color? color = null, bool bold = false, bool wrap = false, int depth = 1)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        return o.AddComponent(new UiLabel
        {
            Text = text, Size = new Vector2(w, h), FontSize = size, Color = color ?? Color.White, Bold = bold, Wrap = wrap,
            Depth = depth, Outline = color == null ? new Color(0, 0, 0, 0.45f) : Color.Clear,
        });
    }

    /// <summary>A label showing the text under <paramref name="key"/> in the chosen language, following every change of it.</summary>
    public static UiLabel Text(World world, SceneObject parent, string name, string key, float w, float h,
        float x = 0, float y = 0, float size = 28, Color? color = null, bool bold = false, bool wrap = false, int depth = 1)
    {
        var label = Label(world, parent, name, "", w, h, x, y, size, color, bold, wrap, depth);
        label.Object.AddComponent(new LocalizedText { Key = key });
        return label;
    }

    /// <summary>A picture button: a sprite with a click handler, and an optional caption (a text key) on it.</summary>
    public static SceneObject Button(World world, SceneObject parent, string name, string sprite, float w, float h,
        float x, float y, Action onClick, string? captionKey = null, float captionSize = 30)
    {
        var o = Sprite(world, parent, name, sprite, w, h, x, y);
        o.AddComponent(new UiButton { Size = new Vector2(w, h) }).Bind(onClick);
        if (captionKey != null) Text(world, o, name + "Caption", captionKey, w * 0.92f, h * 0.8f, 0, h * 0.06f, captionSize, bold: true, depth: 2);
        return o;
    }
}
