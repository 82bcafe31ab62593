using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Game.Core;
using Loftwick.Game.Game.Advice;

namespace Loftwick.Game.Game.Hud;

/// <summary>
/// Hides a 3D text of the level's heads-up display (its title, the hint's answer) while the end message or the
/// dead-end note covers it: texts are drawn over the scene's pictures and would otherwise show through the panel.
/// </summary>
public sealed class HiddenUnderPanel : Component
{
    private Color _colour, _outline;
    private bool _hidden;

    protected override void OnStarted()
    {
        if (GetComponent<TextMesh>() is { } t) (_colour, _outline) = (t.Color, t.Outline);
    }

    protected override void OnFrame()
    {
        // only what is drawn changes here, and a proof's replay draws nothing
        if (ProofReplay.Active) return;
        if (GetComponent<TextMesh>() is not { } text) return;
        var covered = Covers(FindFirst<EndLvlMsg>()?.Object) || (FindFirst<LevelAdvisor>() is { NoteShowing: true } a && Covers(a.Note));
        if (covered == _hidden) return;
        _hidden = covered;
        text.Color = covered ? _colour.WithAlpha(0) : _colour;
        text.Outline = covered ? _outline.WithAlpha(0) : _outline;
    }

    private bool Covers(SceneObject? over)
    {
        if (over == null || !over.ActiveInHierarchy) return false;
        var children = over.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].Name != "Panel") continue;
            var p = children[i].Transform.Position;
            var s = children[i].Transform.LossyScale;
            var at = Transform.Position;
            return MathF.Abs(at.Y - p.Y) < MathF.Abs(s.Y) / 2 + 0.3f && MathF.Abs(at.X - p.X) < MathF.Abs(s.X) / 2;
        }
        return false;
    }
}
