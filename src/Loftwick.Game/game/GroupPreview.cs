using System.Numerics;
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.ImmediateGui;
using Loftwick.Engine.Physics;
using Loftwick.Game.Core;

namespace Loftwick.Game.Game;

/// <summary>
/// Outlines the group a tap would pop, under the pointer or the keyboard highlight, with the points it would
/// bring; a lone block gets a red outline, as it cannot be popped. The group is found the way a tap finds it
/// (the same short casts), so the preview never promises what the tap would not do. Nothing shows while
/// anything on the board moves, the level is over, or the game is paused.
/// </summary>
public sealed class GroupPreview : Component, IGuiPass
{
    public const string LoneText = "needs a pair";

    private static readonly Color GroupColor = Color.White;
    private static readonly Color LoneColor = Color.FromHex("#FF5A4A");
    private static readonly Color Shadow = new(0.1f, 0.05f, 0, 0.85f);
    private static readonly Color PointsColor = Color.FromHex("#FFE45C");
    private static readonly Color ShotColor = Color.FromHex("#FF9A2E");

    private readonly GuiStyle _shadowStyle = new() { Bold = true, TextColor = Shadow };
    private readonly GuiStyle _textStyle = new() { Bold = true };
    private (int Points, string Text) _pointsText = (int.MinValue, "");

    private readonly List<DestructibleBlock> _group = new();
    // kept between frames: the preview runs every frame and must not allocate
    private readonly List<DestructibleBlock> _blocks = new();
    private readonly List<Dragon> _dragons = new();
    private readonly List<DestructibleBlock> _neighbours = new(4);
    private readonly HashSet<DestructibleBlock> _seen = new();
    private readonly Stack<DestructibleBlock> _open = new();
    private DestructibleBlock? _under;
    private GamePlayManager? _manager;

    /// <summary>The blocks outlined now (empty when nothing is previewed).</summary>
    public IReadOnlyList<DestructibleBlock> Group => _group;

    /// <summary>Points the outlined group would bring; 0 for a lone block or nothing.</summary>
    public int Points { get; private set; }

    protected override void OnStarted() => _manager = FindFirst<GamePlayManager>();

    /// <summary>True while the outline shows the armed rocket's shot rather than a group.</summary>
    public bool ShowsShot { get; private set; }

    protected override void OnFrame()
    {
        // an outline is only shown: a proof's replay has no one to show it to
        if (ProofReplay.Active) return;
        // while the rocket is aimed a tap only aims: what it would pop is no question, the shot's path is
        ShowsShot = _manager is { _finishedLevel: false, RocketAiming: true } && !PausePanel.IsPaused(World);
        if (ShowsShot) { Forget(); return; }
        var under = Showing() ? BlockUnderPointer() : null;
        if (under == null) { Forget(); return; }
        if (under == _under && _group.Count > 0 && _group.TrueForAll(b => b.Object.ActiveInHierarchy)) return;
        _under = under;
        Find(under);
        Points = _group.Count > 1 ? PopPoints : 0;
    }

    /// <summary>What a pop books: the popup's score.</summary>
    public static int PopPoints { get; } = new ScoreAdditionTxt()._score;

    private void Forget()
    {
        _under = null;
        _group.Clear();
        Points = 0;
    }

    private bool Showing()
    {
        if (_manager is { TakesBoardTaps: false } || PausePanel.IsPaused(World)) return false;
        World.FindAll(_blocks);
        foreach (var b in _blocks) if (b.IsMoving) return false;
        World.FindAll(_dragons);
        foreach (var d in _dragons) if (!d.IsAtRest) return false;
        return true;
    }

    private DestructibleBlock? BlockUnderPointer()
    {
        var p = Input.PointerPosition;
        if (World.Gui.IsOverControl(p)) return null;
        return World.Pointer.PickAt(p)?.HitObject.GetComponent<DestructibleBlock>();
    }

    /// <summary>The same walk a tap makes: neighbours by the four short casts, each block once.</summary>
    private void Find(DestructibleBlock start)
    {
        _group.Clear();
        _seen.Clear();
        _open.Clear();
        _seen.Add(start);
        _open.Push(start);
        while (_open.Count > 0)
        {
            var b = _open.Pop();
            _group.Add(b);
            b.FindAdjacentBlocks(_neighbours);
            foreach (var n in _neighbours)
                if (_seen.Add(n)) _open.Push(n);
        }
        _neighbours.Clear();
        _seen.Clear();
    }

    // The library keeps a skin round each of the two boxes: a block this near the rocket's side is still met.
    private const float ShotSkin = 0.02f;

    /// <summary>
    /// The blocks the armed rocket would pop if fired where it stands: every block whose box meets the rocket's
    /// as it climbs for its life. On the seam of two columns the rocket's body meets both.
    /// </summary>
    private void FindShot()
    {
        _group.Clear();
        if (_manager?.Rocket is not { } obj || obj.GetComponent<ILevelRocket>() is not { } rocket || obj.GetComponent<BoxCollider>() is not { } body) return;
        var shrink = World.Physics.Settings.BoxShrink;
        var at = obj.Transform.Position;
        var half = body.WorldSize * (shrink / 2);
        var reach = at.Y + half.Y + rocket.Climb;
        World.FindAll(_blocks);
        foreach (var b in _blocks)
        {
            if (b.GetComponent<BoxCollider>() is not { } box) continue;
            var p = b.Transform.Position;
            var bh = box.WorldSize * (shrink / 2);
            if (MathF.Abs(p.X - at.X) < half.X + bh.X + ShotSkin && p.Y - bh.Y < reach && p.Y + bh.Y > at.Y - half.Y) _group.Add(b);
        }
        _blocks.Clear();
    }

    void IGuiPass.OnGui(Gui gui)
    {
        if (ProofReplay.Active || gui.Current.Type != GuiEventType.Repaint) return;
        // the rocket stands where this frame's pointer put it: its shot is read here, after the frame's calls
        if (ShowsShot) FindShot();
        if (_group.Count == 0) return;
        var cam = Camera.Main(World);
        if (cam == null) return;
        var lone = _group.Count == 1 && !ShowsShot;
        var color = ShowsShot ? ShotColor : lone ? LoneColor : GroupColor;
        var top = new Rect(0, float.MaxValue, 0, 0);
        var bottom = new Rect(0, float.MinValue, 0, 0);
        foreach (var b in _group)
        {
            var r = ScreenRect(cam, b.Transform.Position);
            var thick = MathF.Max(2f, r.Width * 0.08f);
            // a dark edge under a bright line: the outline reads on every block colour
            Edges(gui, b, r, thick + 2f, Shadow);
            Edges(gui, b, new Rect(r.X + 1, r.Y + 1, r.Width - 2, r.Height - 2), thick, color);
            if (r.Y < top.Y) top = r;
            if (r.Y > bottom.Y) bottom = r;
        }
        // the rocket's pops bring no points: its path alone is outlined
        if (ShowsShot) return;
        if (_pointsText.Points != Points) _pointsText = (Points, $"+{Points}");
        var text = lone ? LoneText : _pointsText.Text;
        var size = (int)MathF.Max(14, top.Height * 0.45f);
        var label = LabelRect(cam, text, size, top, bottom);
        // the label's values are copied when it is recorded: two styles kept here serve every frame
        _shadowStyle.FontSize = size;
        gui.Label(label.Offset(2, 2), text, _shadowStyle);
        _textStyle.FontSize = size;
        _textStyle.TextColor = lone ? LoneColor : PointsColor;
        gui.Label(label, text, _textStyle);
    }

    /// <summary>
    /// Where the points or "needs a pair" stand: over the group's top block, or under its lowest when a dragon's
    /// face is there; always whole inside the window.
    /// </summary>
    private Rect LabelRect(Camera cam, string text, int size, Rect top, Rect bottom)
    {
        // bold text is about 0.62 of its size a letter wide
        var width = text.Length * size * 0.62f + 12;
        var height = size * 1.2f;
        var above = new Rect(top.Center.X - width / 2, top.Y - size * 1.3f, width, height);
        var below = new Rect(bottom.Center.X - width / 2, bottom.YMax + size * 0.1f, width, height);
        var at = CoversDragon(cam, above) && !CoversDragon(cam, below) ? below : above;
        var screen = World.Screen;
        return at with
        {
            X = Math.Clamp(at.X, 2, Math.Max(2, screen.Width - width - 2)),
            Y = Math.Clamp(at.Y, 2, Math.Max(2, screen.Height - height - 2)),
        };
    }

    private bool CoversDragon(Camera cam, Rect label)
    {
        World.FindAll(_dragons);
        var covered = false;
        foreach (var d in _dragons)
        {
            if (d.IsSaved) continue;
            var r = ScreenRect(cam, d.Transform.Position);
            if (label.Intersect(r) is { Width: > 0, Height: > 0 }) { covered = true; break; }
        }
        _dragons.Clear();
        return covered;
    }

    /// <summary>Edges shared with another block of the group are left out, so the whole group reads as one shape.</summary>
    private void Edges(Gui gui, DestructibleBlock b, Rect r, float thick, Color color)
    {
        if (!Has(b, Vector3.UnitY)) gui.DrawRect(new Rect(r.X, r.Y, r.Width, thick), color);
        if (!Has(b, -Vector3.UnitY)) gui.DrawRect(new Rect(r.X, r.YMax - thick, r.Width, thick), color);
        if (!Has(b, -Vector3.UnitX)) gui.DrawRect(new Rect(r.X, r.Y, thick, r.Height), color);
        if (!Has(b, Vector3.UnitX)) gui.DrawRect(new Rect(r.XMax - thick, r.Y, thick, r.Height), color);
    }

    private bool Has(DestructibleBlock b, Vector3 direction)
    {
        var at = b.Transform.Position + direction;
        foreach (var o in _group)
            if (o != b && Vector3.DistanceSquared(o.Transform.Position, at) < 0.25f) return true;
        return false;
    }

    private static Rect ScreenRect(Camera cam, Vector3 centre)
    {
        var a = cam.WorldToScreenPoint(centre - new Vector3(0.5f, 0.5f, 0));
        var b = cam.WorldToScreenPoint(centre + new Vector3(0.5f, 0.5f, 0));
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }
}
