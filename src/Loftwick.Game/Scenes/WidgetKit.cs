using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Art;
using Loftwick.Game.Lang;
using Loftwick.Game.Shell;

namespace Loftwick.Game.Scenes;

/// <summary>
/// The one kit for building widget trees: the menu screens' sprites, labels and buttons, and the prompts'
/// plainer pieces (a dimmed backdrop, a flat panel, texture sprites, labels and buttons placed by offset).
/// </summary>
public static class WidgetKit
{
    // the names of the objects this looks up, as the scene builders make them
    public const string BackdropName = "Backdrop";
    /// <summary>The caption's object under a prompt button.</summary>
    public const string PromptButtonLabelName = "Label";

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
        Sprite(world, canvas, BackdropName, "home_bg", 540, 960, depth: -10).AddComponent(new UiBackdropEdges());
        return canvas;
    }

    /// <summary>The menu backdrop without the block stack, for screens whose lower half is full of controls.</summary>
    public static void PlainBackdrop(SceneObject canvas)
    {
        if (canvas.FindChild(BackdropName)?.GetComponent<UiSprite>() is { } back) back.SpriteName = "select_bg";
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
            Text = text,
            Size = new Vector2(w, h),
            FontSize = size,
            Color = color ?? Color.White,
            Bold = bold,
            Wrap = wrap,
            Depth = depth,
            Outline = color == null ? new Color(0, 0, 0, 0.45f) : Color.Clear,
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

    /// <summary>A dimmed screen behind a modal prompt; it takes the pointer so nothing behind reacts.</summary>
    public static void DimBackdrop(World world, SceneObject parent) =>
        TextureSprite(world, parent, "Backdrop", AdArt.Solid, new Vector2(2000, 2000), Vector2.Zero, new Color(0, 0, 0, 0.55f))
            .GetComponent<UiSprite>()!.BlocksPointer = true;

    public static SceneObject PromptPanel(World world, SceneObject parent, string name, Vector2 size, Vector2 at) =>
        TextureSprite(world, parent, name, AdArt.Panel, size, at, AdPrompts.PanelColour);

    /// <summary>Puts a button and its caption above a panel drawn at a lower depth.</summary>
    public static SceneObject Raise(SceneObject button, int depth)
    {
        foreach (var w in button.GetComponentsInChildren<UiWidget>(includeInactive: true)) w.Depth = depth + (w.Object == button ? 0 : 1);
        return button;
    }

    public static SceneObject TextureSprite(World world, SceneObject parent, string name, Texture texture, Vector2 size, Vector2 at, Color colour)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(at, 0);
        o.AddComponent(new UiSprite { Texture = texture, Size = size, Color = colour });
        return o;
    }

    public static SceneObject PromptLabel(World world, SceneObject parent, string name, string text, Vector2 at, float size, Color colour, bool bold = false)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(at, 0);
        o.AddComponent(new UiLabel { Text = text, FontSize = size, Color = colour, Bold = bold, Size = new Vector2(380, size * 1.6f) });
        return o;
    }

    public static SceneObject PromptButton(World world, SceneObject parent, string name, string caption, Vector2 size, Vector2 at)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(at, 0);
        // the same glossy pill as the home screen's buttons; the panel picture squashes its corners at this shape
        o.AddComponent(new UiSprite { Atlas = UiArt.Atlas, SpriteName = "btn_green", Size = size });
        o.AddComponent(new UiButton { Size = size });
        PromptLabel(world, o, PromptButtonLabelName, caption, Vector2.Zero, 28, Color.White, bold: true).GetComponent<UiLabel>()!.Size = size;
        return o;
    }
}
