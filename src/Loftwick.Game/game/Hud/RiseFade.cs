using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Game.Core;

namespace Loftwick.Game.Game.Hud;

/// <summary>
/// Fades a rising effect out before it reaches the level's title: the saved-dragon effect climbs for three
/// seconds, far past the board, and would otherwise sit over the title and the score. It also fades out
/// as soon as a panel opens (the end-of-level message, the dead-end note, the pause panel), so no "Saved!"
/// or "+500" stands over a panel: texts are drawn over the scene's pictures.
/// </summary>
public sealed class RiseFade : Component
{
    /// <summary>Name of the object the effect must stay under; nothing fades when the scene has none.</summary>
    public string Under = "LevelTitle";
    /// <summary>Distance below that object over which the effect fades out.</summary>
    public float Band = 1.6f;
    public float Gap = 0.5f;

    private float _ceiling = float.PositiveInfinity;
    private readonly List<(MeshRenderer Renderer, Color Colour)> _meshes = new(8);
    private readonly List<(TextMesh Text, Color Colour, Color Outline)> _texts = new(2);
    private float _top;
    private float _left = 1;

    /// <summary>Seconds the effect takes to fade once the end-of-level message is up: the message is read, not the effect.</summary>
    public float MessageFade = 0.25f;

    protected override void OnStarted()
    {
        // a pooled effect starts again: nothing of its last life carries over
        _meshes.Clear();
        _texts.Clear();
        _top = 0;
        _left = 1;
        _ceiling = float.PositiveInfinity;
        if (FindObject(Under) is { } limit) _ceiling = limit.Transform.Position.Y - Gap;
        Collect(Object);
    }

    private void Collect(SceneObject o)
    {
        if (o.GetComponent<MeshRenderer>() is { Material: { } m } r) _meshes.Add((r, m.Color));
        if (o.GetComponent<TextMesh>() is { } t)
        {
            _texts.Add((t, t.Color, t.Outline));
            _top = Math.Max(_top, t.Transform.Position.Y - Transform.Position.Y);
        }
        // indexed: a foreach over the list's interface boxes its enumerator
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i]);
    }

    protected override void OnFrame()
    {
        // a fading effect changes only what is drawn, and a proof's replay draws nothing
        if (ProofReplay.Active) return;
        // paused, the game's clock stands still: the fade runs on the frame's real step
        if (PanelUp.Any(World)) _left = Math.Max(0, _left - GameTime.FixedStep / Math.Max(MessageFade, 1e-3f));
        if (float.IsPositiveInfinity(_ceiling) && _left >= 1) return;
        var y = Transform.Position.Y + _top;
        var alpha = Math.Min(_left, float.IsPositiveInfinity(_ceiling) ? 1f : Math.Clamp((_ceiling - y) / Band, 0f, 1f));
        foreach (var (r, c) in _meshes) r.Material!.Color = c.WithAlpha(c.A * alpha);
        foreach (var (t, c, outline) in _texts)
        {
            t.Color = c.WithAlpha(c.A * alpha);
            t.Outline = outline.WithAlpha(outline.A * alpha);
        }
        if (alpha > 0) return;
        var shown = Object.Children;
        for (var i = 0; i < shown.Count; i++) shown[i].SetActive(false);
    }
}
