using Loftwick.Engine;
using Loftwick.Platform;

namespace Loftwick.Game.Tests;

/// <summary>A fresh game on a preference file in its own temp folder, driven headless.</summary>
public sealed class AppHarness : IDisposable
{
    public AppHarness(string? folder = null, int width = 540, int height = 960, GameSettings? settings = null, bool resetState = true)
    {
        if (resetState) ClassState.ResetAll();
        World.ThrowOnComponentError = true;
        Folder = folder ?? Directory.CreateTempSubdirectory("loftwick-test-").FullName;
        Prefs = PreferenceStore.Open(Path.Combine(Folder, "prefs.json"));
        World = new World(new WorldOptions { Prefs = Prefs, ScreenWidth = width, ScreenHeight = height });
        World.Services.Set<IClipboard>(Clipboard);
        World.Services.Set<IUrlOpener>(Opener);
        GameSetup.Install(World, settings ?? new GameSettings());
        Host = new HeadlessHost(World);
    }

    public string Folder { get; }
    public PreferenceStore Prefs { get; }
    public World World { get; }
    public HeadlessHost Host { get; }
    public FakeClipboard Clipboard { get; } = new();
    public FakeOpener Opener { get; } = new();
    public DesktopActivity Activity => World.Services.Get<DesktopActivity>()!;

    /// <summary>Starts the app in its first scene and waits until the splash has gone.</summary>
    public AppHarness Launch()
    {
        World.Scenes.LoadNow(World.Scenes.Names[0]);
        Host.StepSeconds(1.1f);
        return this;
    }

    /// <summary>Loads a scene directly; the shell that would hide the launch splash is skipped, so the splash goes first.</summary>
    public void Load(string scene)
    {
        if (World.Services.Get<DesktopActivity>() is { SplashShowing: true } activity)
        {
            activity.hideSplashView();
            Host.Step();
        }
        World.Scenes.Load(scene);
        Host.StepFrames(2);
    }

    /// <summary>Presses and releases on a widget button where it shows on screen.</summary>
    public void Click(string name)
    {
        var o = World.FindObject(name) ?? throw new InvalidOperationException($"No active object '{name}'.");
        if (o.GetComponent<UiButton>() == null) throw new InvalidOperationException($"'{name}' is not a button.");
        Host.Tap(name);
        Host.StepFrames(2);
    }

    /// <summary>Taps a 3D button by its object's name.</summary>
    public void Tap(string name)
    {
        Host.Tap(name);
        Host.StepFrames(1);
    }

    /// <summary>
    /// Steps until <paramref name="done"/> holds, for replies from a server on the thread pool: real time
    /// passes between frames, and after 60 s the wait fails naming <paramref name="what"/>.
    /// </summary>
    public void StepUntil(Func<bool> done, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("Still waiting for " + what);
            Thread.Sleep(2);
            Host.Step();
        }
    }

    public bool Shows(string name) => World.FindObject(name) != null;

    public string Scene => World.Scenes.ActiveName;

    public void Dispose()
    {
        World.ThrowOnComponentError = false;
        GameContext.World = null;
    }

    public sealed class FakeClipboard : IClipboard
    {
        public string? Text { get; private set; }
        public void SetText(string text) => Text = text;
    }

    public sealed class FakeOpener : IUrlOpener
    {
        public List<string> Opened { get; } = new();
        public bool Fails { get; set; }

        public bool Open(string url)
        {
            if (Fails) return false;
            Opened.Add(url);
            return true;
        }
    }
}
