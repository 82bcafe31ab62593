using System.Numerics;
using Loftwick.Engine.Drawing;

namespace Loftwick.Game.Art;

/// <summary>The level editor's pictures: empty and dragon cells, the rule mark, the cursor, the rail and the tools.</summary>
public static class EditorArt
{
    private static readonly Dictionary<string, Texture> Cache = new();

    /// <summary>
    /// Paints a picture once. Its soft shapes are kept with their colour multiplied by their cover (the darker soft
    /// rim is their look); <paramref name="over"/> draws on top of that afterwards.
    /// </summary>
    private static Texture Get(string name, int w, int h, Action<Texture> paint, Action<Texture>? over = null)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var t)) return t;
            t = new Texture("editor_" + name, w, h);
            paint(t);
            Painter.Premultiply(t);
            over?.Invoke(t);
            t.MarkChanged();
            return Cache[name] = t;
        }
    }

    private static readonly Vector2 Mid = new(0.5f, 0.5f);

    /// <summary>A white arrow with a dark rim pointing along (dx, dy): the size buttons' pictures.</summary>
    public static Texture Arrow(int dx, int dy) => Get($"arrow_{dx}_{dy}", 32, 32, t =>
    {
        // the tip, then the two corners of the base, turned to the direction
        (float X, float Y) P(float along, float across) => (16 + along * dx - across * dy, 16 + along * dy + across * dx);
        Painter.FillPolygon(t, new Color(0.1f, 0.15f, 0.3f, 0.8f), P(13, 0), P(-9, 13), P(-9, -13));
        Painter.FillPolygon(t, Color.White, P(10, 0), P(-7, 10), P(-7, -10));
    });

    public static Texture EmptyCell => Get("empty", 48, 48, t =>
        Painter.Shape(t, SignedDistance.Box(Mid, new Vector2(0.44f, 0.44f), 0.08f), new Color(1, 1, 1, 0.22f)));

    public static Texture DragonCell => Get("dragon", 64, 64,
        t => Painter.Shape(t, SignedDistance.Box(Mid, new Vector2(0.46f, 0.46f), 0.1f), new Color(1f, 0.97f, 0.85f, 0.9f)),
        over: t => PromptArt.Dragon(t, 32, 35, 0.58f, happy: true));

    /// <summary>A red ring over a cell that breaks a rule.</summary>
    public static Texture Mark => Get("mark", 48, 48, t =>
        Painter.Shape(t, p => MathF.Abs(SignedDistance.Box(Mid, new Vector2(0.4f, 0.4f), 0.08f)(p)) - 0.05f, new Color(0.95f, 0.1f, 0.1f)));

    /// <summary>The keyboard cursor: a white frame with a dark edge, seen on every colour.</summary>
    public static Texture Cursor => Get("cursor", 48, 48, t =>
    {
        Painter.Shape(t, p => MathF.Abs(SignedDistance.Box(Mid, new Vector2(0.45f, 0.45f), 0.08f)(p)) - 0.045f, new Color(0.1f, 0.1f, 0.2f));
        Painter.Shape(t, p => MathF.Abs(SignedDistance.Box(Mid, new Vector2(0.45f, 0.45f), 0.08f)(p)) - 0.025f, Color.White);
    });

    /// <summary>The frame round the chosen tool.</summary>
    public static Texture ToolFrame => Get("toolframe", 56, 56, t =>
        Painter.Shape(t, p => MathF.Abs(SignedDistance.Box(Mid, new Vector2(0.45f, 0.45f), 0.12f)(p)) - 0.05f, new Color(1f, 0.85f, 0.2f)));

    public static Texture RailNone => Get("rail_none", 48, 24, t =>
        Painter.Shape(t, SignedDistance.Box(Mid, new Vector2(0.4f, 0.08f)), new Color(1, 1, 1, 0.25f)));

    public static Texture RailMiddle => Get("rail_mid", 48, 24, t =>
        Painter.Shape(t, SignedDistance.Box(Mid, new Vector2(0.52f, 0.14f)), Color.FromHex("#5A6270")));

    public static Texture RailEnd => Get("rail_end", 48, 24, t =>
    {
        Painter.Shape(t, SignedDistance.Box(Mid, new Vector2(0.52f, 0.14f)), Color.FromHex("#5A6270"));
        Painter.Shape(t, SignedDistance.Polygon(new(0.5f, 0.05f), new(0.72f, 0.95f), new(0.28f, 0.95f)), Color.FromHex("#FFCC33"));
    });

    public static Texture Eraser => Get("eraser", 48, 48, t =>
    {
        Painter.Shape(t, SignedDistance.Box(Mid, new Vector2(0.44f, 0.44f), 0.08f), new Color(0.95f, 0.95f, 1f, 0.9f));
        Painter.Shape(t, SignedDistance.Polygon(new(0.2f, 0.62f), new(0.55f, 0.25f), new(0.82f, 0.5f), new(0.47f, 0.87f)), Color.FromHex("#F07BA0"));
        Painter.Shape(t, SignedDistance.Polygon(new(0.2f, 0.62f), new(0.36f, 0.45f), new(0.63f, 0.7f), new(0.47f, 0.87f)), Color.FromHex("#6A8AD8"));
    });

    public static Texture RailTool(bool start) => Get(start ? "tool_rail_start" : "tool_rail_end", 48, 48, t =>
    {
        Painter.Shape(t, SignedDistance.Box(Mid, new Vector2(0.44f, 0.44f), 0.08f), new Color(0.95f, 0.95f, 1f, 0.9f));
        Painter.Shape(t, SignedDistance.Box(new Vector2(0.5f, 0.72f), new Vector2(0.38f, 0.06f)), Color.FromHex("#5A6270"));
        var x = start ? 0.22f : 0.78f;
        Painter.Shape(t, SignedDistance.Polygon(new(x, 0.2f), new(x + 0.14f, 0.62f), new(x - 0.14f, 0.62f)), Color.FromHex("#E03C31"));
    });
}
