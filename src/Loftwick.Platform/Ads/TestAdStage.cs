using Loftwick.Engine.Cameras;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.ImmediateGui;
using Loftwick.Engine.Logging;
using Loftwick.Platform.Activity;

namespace Loftwick.Platform.Ads;

/// <summary>
/// The desktop's stand-in for what phone ad SDKs do behind the game's back: it delivers their callbacks on the
/// main thread from the frame loop, a set delay later, and draws their test ads over everything with the
/// immediate-mode GUI. One per world, on an object that survives scene loads.
/// </summary>
public sealed class TestAdStage : Component, IGuiPass
{
    private sealed record Pending(double Due, int QueuedFrame, SceneObject? Owner, string What, Action Call);

    private readonly List<Pending> _queue = new();
    private readonly List<Pending> _due = new();
    private readonly List<TestAdView> _banners = new();
    private readonly List<TestAdView> _views = new();
    private readonly List<string> _journal = new();

    private readonly GuiStyle Title = new() { FontSize = 40, Bold = true, TextColor = Color.White };
    private readonly GuiStyle Text = new() { FontSize = 24, TextColor = Color.White };
    private readonly GuiStyle Small = new() { FontSize = 18, TextColor = new Color(1, 1, 1, 0.85f) };
    private readonly GuiStyle CloseStyle = new() { FontSize = 24, Bold = true, TextColor = Color.White };
    // the banner and the ad's card take clicks, never the keyboard highlight
    private readonly GuiStyle Catcher = new() { TextColor = Color.Clear, KeyboardReachable = false };

    /// <summary>The stage of this world, made on first use.</summary>
    public static TestAdStage For(World world)
    {
        if (world.Services.Get<TestAdStage>() is { IsDestroyed: false } live) return live;
        var obj = world.CreateObject("TestAdStage");
        obj.SurvivesSceneLoad = true;
        var stage = obj.AddComponent<TestAdStage>();
        // ads are views of their own over the app: over the activity's sign-in banner too
        stage.GuiDepth = -200;
        world.Services.Set(stage);
        return stage;
    }

    /// <summary>Ads on screen, oldest first.</summary>
    public IReadOnlyList<TestAdView> Views => _views;

    /// <summary>The full-screen ad on top, if any.</summary>
    public TestAdView? FullScreen => _views.LastOrDefault(v => v.IsFullScreen);

    /// <summary>The frame in which the back key closed a full-screen ad (that key was the ad's, not the game's); -1 before.</summary>
    public int BackClosedFrame { get; private set; } = -1;

    /// <summary>What the networks were asked and answered, in order ("Reelcast load inter_unit" ...), for tests and logs.</summary>
    public IReadOnlyList<string> Journal => _journal;

    private double Now => World.Time.RealTime;

    internal void Note(string line)
    {
        _journal.Add(line);
        if (_journal.Count > 500) _journal.RemoveRange(0, 100);
        Log.Debug("Test ads: " + line);
    }

    /// <summary>Runs the call from the frame loop once the delay has passed, and never in the frame it was asked.</summary>
    internal void Deliver(float delaySeconds, string what, Action call, SceneObject? owner = null) =>
        _queue.Add(new Pending(Now + Math.Max(0, delaySeconds), World.Time.FrameCount, owner, what, call));

    internal TestAdView Present(string network, TestAdFormat format, string placement, float videoSeconds)
    {
        var view = new TestAdView(network, format, placement, Now, videoSeconds);
        _views.Add(view);
        ClaimBackWhileFullScreen();
        // a full-screen ad takes the whole screen from the game: said, so a log tells what the player saw
        if (view.IsFullScreen) Log.Info($"Test ad on screen: {network} {format.ToString().ToLowerInvariant()} ({placement}).");
        return view;
    }

    internal void Remove(TestAdView view)
    {
        if (_views.Remove(view) && view.IsFullScreen) Log.Info($"Test ad closed: {view.Network} {view.Format.ToString().ToLowerInvariant()}.");
        ClaimBackWhileFullScreen();
    }

    /// <summary>A full-screen ad sits over every screen and overlay of the game: the back action is its first.</summary>
    public const int BackDepth = 200;

    private void ClaimBackWhileFullScreen()
    {
        if (FullScreen != null) World.Input.ClaimBack(this, BackDepth);
        else World.Input.ReleaseBack(this);
    }

    /// <summary>Screen rectangle of the close button of the full-screen ad (what a player taps).</summary>
    public Rect CloseButtonRect()
    {
        var k = ScaleOf(World.Screen.Width, World.Screen.Height);
        return new Rect(World.Screen.Width - 150 * k, 24 * k, 130 * k, 56 * k);
    }

    /// <summary>Screen rectangle of a banner strip.</summary>
    public Rect BannerRect(TestAdView view)
    {
        float w = World.Screen.Width, h = World.Screen.Height, k = ScaleOf(w, h);
        var bw = Math.Min(w, 480 * k);
        var bh = 50 * k;
        var y = view.Edge switch
        {
            TestAdEdge.Top => 0,
            TestAdEdge.Custom => Math.Clamp(view.CustomOffset * k, 0, h - bh),
            _ => h - bh,
        };
        return new Rect((w - bw) / 2, y, bw, bh);
    }

    protected override void OnFrame()
    {
        // The back key does what the ad's close button does (a rewarded video closed early pays nothing).
        if (FullScreen is { } ad && Input.TryConsumeBack(this))
        {
            BackClosedFrame = World.Time.FrameCount;
            ad.Close(ad.RanToEnd(Now));
        }
        if (_queue.Count == 0) return;
        var now = Now + 1e-9;
        var frame = World.Time.FrameCount;
        // Due calls move to a reused list before any runs: a callback may queue another.
        _due.Clear();
        var kept = 0;
        for (var i = 0; i < _queue.Count; i++)
        {
            var p = _queue[i];
            if (p.Due <= now && p.QueuedFrame < frame) _due.Add(p);
            else _queue[kept++] = p;
        }
        if (_due.Count == 0) return;
        _queue.RemoveRange(kept, _queue.Count - kept);
        foreach (var p in _due)
        {
            if (p.Owner is { IsDestroyed: true }) continue; // the object it was registered with is gone
            try { p.Call(); }
            catch (Exception e) { Log.Error($"Test ads: callback '{p.What}' threw {e.GetType().Name}: {e.Message}"); }
        }
    }

    void IGuiPass.OnGui(Gui gui)
    {
        float w = gui.ScreenWidth, h = gui.ScreenHeight, k = ScaleOf(w, h);
        // A click may close a banner, so walk a copy; the copy is reused as this runs every GUI pass.
        _banners.Clear();
        foreach (var view in _views)
            if (!view.IsFullScreen) _banners.Add(view);
        foreach (var view in _banners)
            if (!StepsAside(view, w, h)) DrawBanner(gui, view, k);
        if (FullScreen is { } top) DrawFullScreen(gui, top, w, h, k);
    }

    /// <summary>
    /// True while a strip of the app's own that the player must read or press (the games-service sign-in, a
    /// notice) stands where the banner is: the banner is neither drawn nor pressed until the strip has gone.
    /// </summary>
    public bool StepsAside(TestAdView view, float w, float h)
    {
        if (World.Services.Get<DesktopActivity>() is not { } activity) return false;
        var r = BannerRect(view);
        foreach (var strip in ActivityOverlay.StripsOnScreen(activity, w, h, Now))
            if (strip.Intersect(r) is { Width: > 0, Height: > 0 }) return true;
        return false;
    }

    private void DrawBanner(Gui gui, TestAdView view, float k)
    {
        var r = BannerRect(view);
        gui.DrawRect(r, ColourOf(view.Network));
        gui.DrawRect(new Rect(r.X, r.Y, r.Width, 2 * k), new Color(1, 1, 1, 0.6f));
        Text.FontSize = (int)(20 * k);
        gui.Label(r, view.BannerCaption, Text);
        if (gui.Button(r, "", Catcher)) view.Click();
    }

    private void DrawFullScreen(Gui gui, TestAdView view, float w, float h, float k)
    {
        var now = Now;
        gui.DrawRect(new Rect(0, 0, w, h), new Color(0.05f, 0.05f, 0.08f, 0.94f));
        var card = new Rect(w / 2 - 220 * k, h / 2 - 260 * k, 440 * k, 520 * k);
        gui.DrawRect(card, ColourOf(view.Network));
        Title.FontSize = (int)(44 * k);
        Text.FontSize = (int)(26 * k);
        Small.FontSize = (int)(18 * k);
        gui.Label(new Rect(card.X, card.Y + 40 * k, card.Width, 60 * k), "TEST AD", Title);
        gui.Label(new Rect(card.X, card.Y + 110 * k, card.Width, 40 * k), view.Network, Text);
        var kind = view.Format == TestAdFormat.Rewarded ? "Rewarded video" : "Interstitial";
        gui.Label(new Rect(card.X, card.Y + 150 * k, card.Width, 40 * k), kind, Text);
        if (view.Format == TestAdFormat.Rewarded)
        {
            var left = view.SecondsLeft(now);
            var line = view.RanToEnd(now) ? "Reward earned - close to collect" : $"Reward in {Math.Ceiling(left):0} s";
            gui.Label(new Rect(card.X, card.Y + 250 * k, card.Width, 40 * k), line, Text);
            var bar = new Rect(card.X + 40 * k, card.Y + 310 * k, card.Width - 80 * k, 16 * k);
            gui.DrawRect(bar, new Color(0, 0, 0, 0.35f));
            var share = view.VideoSeconds <= 0 ? 1 : Math.Clamp(1 - left / view.VideoSeconds, 0, 1);
            gui.DrawRect(bar with { Width = bar.Width * share }, Color.White);
        }
        gui.Label(new Rect(card.X, card.YMax - 70 * k, card.Width, 40 * k), "No real ad is shown in test mode", Small);

        var close = CloseButtonRect();
        gui.DrawRect(close, new Color(0, 0, 0, 0.6f));
        CloseStyle.FontSize = (int)(24 * k);
        var label = view.Format == TestAdFormat.Rewarded && !view.RanToEnd(now) ? "Skip  X" : "Close  X";
        if (gui.Button(close, label, CloseStyle)) { view.Close(view.RanToEnd(Now)); return; }
        // The rest of the screen belongs to the ad: a tap there is a click on it, never on the game below.
        if (gui.Button(card, "", Catcher)) view.Click();
        gui.Button(new Rect(0, 0, w, h), "", Catcher);
    }

    private static float ScaleOf(float w, float h) => Math.Max(0.1f, Math.Min(w / 540f, h / 960f));

    private static Color ColourOf(string network) => network switch
    {
        "Reelcast" => new Color(0.55f, 0.18f, 0.62f),
        "Zone network" => new Color(0.12f, 0.45f, 0.70f),
        "Placement network" => new Color(0.10f, 0.55f, 0.35f),
        _ => new Color(0.4f, 0.4f, 0.4f),
    };
}
