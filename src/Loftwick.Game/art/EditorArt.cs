/*
 * Paints each editor picture on first use and hands out the same shared texture afterwards. The
 * properties and RailTool give Get a name, a pixel size and a painter, and Get runs the painter
 * only when the name is not cached. Shapes are set in fractions of the texture, with y growing
 * downwards, and later shapes cover earlier ones. Show picks the picture for a layout character.
 */
using System.Numerics;
using Loftwick.Engine;

namespace Loftwick.Game;

/// <summary>The level editor's pictures: empty and dragon cells, the rule mark, the cursor, the rail and the tools.</summary>
public static class EditorArt
{
    private static readonly Dictionary<string, Texture> Cache = new();

    /// <summary>
    /// The name alone is the key: on a hit the size and painter are ignored, so two different
    /// pictures must not share a name.
    /// </summary>
    private static Texture Get(string name, int w, int h, Action<Texture> paint)
    {
        // Held while painting too, so two threads cannot paint the same picture twice.
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var t)) return t;
            t = new Texture("editor_" + name, w, h);
            paint(t);
            t.MarkChanged();
            // Stored only after painting ends; if the painter throws, nothing half-done is cached
            // and the next call tries again.
            return Cache[name] = t;
        }
    }

    private static readonly Vector2 Mid = new(0.5f, 0.5f);

    public static Texture EmptyCell => Get("empty", 48, 48, t =>
        Paint.Shape(t, Paint.Box(Mid, new Vector2(0.44f, 0.44f), 0.08f), new Color(1, 1, 1, 0.22f)));

    public static Texture DragonCell => Get("dragon", 64, 64, t =>
    {
        Paint.Shape(t, Paint.Box(Mid, new Vector2(0.46f, 0.46f), 0.1f), new Color(1f, 0.97f, 0.85f, 0.9f));
        PromptArt.Dragon(t, 32, 35, 0.58f, happy: true);
    });

    /// <summary>A red ring over a cell that breaks a rule.</summary>
    public static Texture Mark => Get("mark", 48, 48, t =>
        Paint.Shape(t, p => MathF.Abs(Paint.Box(Mid, new Vector2(0.4f, 0.4f), 0.08f)(p)) - 0.05f, new Color(0.95f, 0.1f, 0.1f)));

    /// <summary>The keyboard cursor: a white frame with a dark edge, seen on every colour.</summary>
    public static Texture Cursor => Get("cursor", 48, 48, t =>
    {
        // The dark band reaches 0.045 either side of the outline and the white one 0.025, which
        // leaves 0.02 of dark showing on both edges. The dark band must be painted first.
        Paint.Shape(t, p => MathF.Abs(Paint.Box(Mid, new Vector2(0.45f, 0.45f), 0.08f)(p)) - 0.045f, new Color(0.1f, 0.1f, 0.2f));
        Paint.Shape(t, p => MathF.Abs(Paint.Box(Mid, new Vector2(0.45f, 0.45f), 0.08f)(p)) - 0.025f, Color.White);
    });

    /// <summary>The frame round the chosen tool.</summary>
    public static Texture ToolFrame => Get("toolframe", 56, 56, t =>
        Paint.Shape(t, p => MathF.Abs(Paint.Box(Mid, new Vector2(0.45f, 0.45f), 0.12f)(p)) - 0.05f, new Color(1f, 0.85f, 0.2f)));

    /// <summary>
    /// Half-width 0.4 spans 0.1 to 0.9, so empty rail cells show as separate dashes.
    /// </summary>
    public static Texture RailNone => Get("rail_none", 48, 24, t =>
        Paint.Shape(t, Paint.Box(Mid, new Vector2(0.4f, 0.08f)), new Color(1, 1, 1, 0.25f)));

    /// <summary>
    /// Half-width 0.52 runs from -0.02 to 1.02, past both sides, so neighbouring pieces join
    /// without a gap.
    /// </summary>
    public static Texture RailMiddle => Get("rail_mid", 48, 24, t =>
        Paint.Shape(t, Paint.Box(Mid, new Vector2(0.52f, 0.14f)), Color.FromHex("#5A6270")));

    public static Texture RailEnd => Get("rail_end", 48, 24, t =>
    {
        Paint.Shape(t, Paint.Box(Mid, new Vector2(0.52f, 0.14f)), Color.FromHex("#5A6270"));
        Paint.Shape(t, Paint.Polygon(new(0.5f, 0.05f), new(0.72f, 0.95f), new(0.28f, 0.95f)), Color.FromHex("#FFCC33"));
    });

    public static Texture Eraser => Get("eraser", 48, 48, t =>
    {
        Paint.Shape(t, Paint.Box(Mid, new Vector2(0.44f, 0.44f), 0.08f), new Color(0.95f, 0.95f, 1f, 0.9f));
        Paint.Shape(t, Paint.Polygon(new(0.2f, 0.62f), new(0.55f, 0.25f), new(0.82f, 0.5f), new(0.47f, 0.87f)), Color.FromHex("#F07BA0"));
        // Shares the pink shape's lower-left edge and covers about half of it.
        Paint.Shape(t, Paint.Polygon(new(0.2f, 0.62f), new(0.36f, 0.45f), new(0.63f, 0.7f), new(0.47f, 0.87f)), Color.FromHex("#6A8AD8"));
    });

    /// <summary>
    /// The painter depends on start, so each value needs its own cache name.
    /// </summary>
    public static Texture RailTool(bool start) => Get(start ? "tool_rail_start" : "tool_rail_end", 48, 48, t =>
    {
        Paint.Shape(t, Paint.Box(Mid, new Vector2(0.44f, 0.44f), 0.08f), new Color(0.95f, 0.95f, 1f, 0.9f));
        Paint.Shape(t, Paint.Box(new Vector2(0.5f, 0.72f), new Vector2(0.38f, 0.06f)), Color.FromHex("#5A6270"));
        // The marker spans 0.08 to 0.36 for the start and 0.64 to 0.92 for the end.
        var x = start ? 0.22f : 0.78f;
        Paint.Shape(t, Paint.Polygon(new(x, 0.2f), new(x + 0.14f, 0.62f), new(x - 0.14f, 0.62f)), Color.FromHex("#E03C31"));
    });

    /// <summary>Shows a cell of the level grid on a widget sprite.</summary>
    public static void Show(UiSprite cell, char c)
    {
        // Atlas and sprite name are cleared so that the texture is the widget's only picture.
        cell.Atlas = null;
        cell.SpriteName = null;
        // The empty and dragon marks are tested before the block letters; a character that matches
        // nothing is shown as an empty cell.
        cell.Texture = c == Levels.LevelLayout.Empty ? EmptyCell
            : c == Levels.LevelLayout.DragonMark ? DragonCell
            : BlockColors.ByLetter(c) is { } kind ? GameTextures.Block(kind) : EmptyCell;
    }
}
