using Loftwick.Desktop.Audio;
using Loftwick.Desktop.Diagnostics;
using Loftwick.Desktop.Rendering;
using Loftwick.Desktop.Scripting;
using Loftwick.Desktop.Window;
using Loftwick.Engine.Core;
using Loftwick.Engine.Device;
using Loftwick.Engine.Logging;
using Loftwick.Engine.Net;
using Loftwick.Engine.Runtime;
using Loftwick.Engine.Storage;
using Loftwick.Game;
using Loftwick.Game.Core;
using Microsoft.Extensions.Logging;

namespace Loftwick.Desktop.Hosting;

/// <summary>Wires the program together: data folder, logs, settings, world, game, host, loop.</summary>
public static class DesktopApp
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private static ILoggerProvider? _fileLog;
    private static ProgramLogger? _consoleLog;

    /// <summary>Scenes a host adds after the game's (the test host's demo scene); the shipped program adds none.</summary>
    public static Action<World>? ExtraScenes { get; set; }

    public static int Run(DesktopOptions options)
    {
        if (options.WriteIcons != null) return WriteIcons(options.WriteIcons);
        var dataFolder = DataFolder.Resolve(options.DataDir);
        try { Directory.CreateDirectory(dataFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var message = $"The data folder {dataFolder} cannot be made ({e.Message}); pass --data-dir DIR.";
            Console.Error.WriteLine(message);
            // launched from the desktop's menu, no one sees the console
            if (!options.Headless && options.Script == null)
            {
                var shown = StartupNotice.Show(
                    $"Your progress is kept in {dataFolder}, and that folder cannot be made: {e.Message}\n\nMake sure the folders above it exist and can be written, or start the game with --data-dir and a folder that can be.",
                    options.Frames, options.Screenshot);
                Console.Error.WriteLine(shown == null ? "No window or notification could show this." : $"Shown in a {shown}.");
            }
            return ExitCodes.Usage;
        }

        // one copy per data folder: a second would write over the first's progress and share its score store
        string? unguarded = null;
        using var instance = options.Headless ? null : InstanceLock.TryTake(dataFolder, out unguarded);
        if (!options.Headless && instance == null) return AlreadyRunning(dataFolder);

        var stateFolder = DataFolder.ResolveState(options.DataDir);
        var moves = DataFolder.MoveStateFrom(dataFolder, stateFolder);

        using var fileLog = new FileLoggerProvider(Path.Combine(stateFolder, DataFolder.LogFile));
        using var logger = new ProgramLogger(fileLog.CreateLogger("Loftwick"));
        Log.UseLogger(logger);
        _fileLog = fileLog;
        _consoleLog = logger;
        try
        {
            if (unguarded != null) Log.Warn($"Another copy of the game on this data folder cannot be told from this one: {unguarded}.");
            DataFolder.LogMoves(moves);
            return RunLogged(options, dataFolder, stateFolder);
        }
        finally
        {
            Log.UseLogger(Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
        }
    }

    /// <summary>A second launch on a data folder in use: the first copy's window comes forward, and this one ends.</summary>
    private static int AlreadyRunning(string dataFolder)
    {
        var forward = X11Desktop.BringForward(X11Desktop.WindowOfProcess(InstanceLock.HolderProcess(dataFolder)));
        Console.WriteLine(forward ? "Loftwick is already running; its window is brought forward." : "Loftwick is already running.");
        return ExitCodes.Ok;
    }

    private static int RunLogged(DesktopOptions options, string dataFolder, string stateFolder)
    {
        LogStart(dataFolder, stateFolder);
        if (ReadScript(options.Script, out var commands) is { } unreadable) return unreadable;
        if (!options.Headless && DisplayProbe.WhyNoDisplay() is { } why)
            return Fail(ExitCodes.NoDisplay,
                $"No window can be opened: {why}. The window needs an X11 display (on Wayland: XWayland); run it under one (e.g. xvfb-run), or pass --headless to run without a window.");

        var startup = StartSideBySide(options, dataFolder, stateFolder, commands);
        if (OpenHost(options, commands, startup, out var noHost) is not { } host) return noHost;
        if (ReceiveGame(startup, host, out var noGame) is not { } game) return noGame;
        using var server = game.Server;
        var world = game.World;
        ShowInHost(host, game, startup.Audio, options.Headless);

        using var stops = StopRequests.Listen(world);
        if (host.HasWindow) WatchDisplayLoss(world, server);
        return RunLoop(options, world, host, server, commands);
    }

    private static void LogStart(string dataFolder, string stateFolder)
    {
        Log.Info($"Loftwick {ProgramVersion.Text} starting in {AppContext.BaseDirectory}; data folder {dataFolder}"
                 + (stateFolder == dataFolder ? "." : $", state folder {stateFolder}."));
        if (LocaleGuard.Note is { } locale) Log.Warn(locale);
    }

    /// <summary>The script's commands (none without --script), or the exit code when it cannot be read.</summary>
    private static int? ReadScript(string? path, out IReadOnlyList<ScriptCommand>? commands)
    {
        commands = null;
        if (path == null) return null;
        try { commands = ScriptParser.Parse(File.ReadAllText(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(ExitCodes.Usage, $"The script {path} cannot be read: {e.Message}");
        }
        catch (ScriptException e) { return Fail(ExitCodes.Usage, $"{path}: {e.Message}"); }
        return null;
    }

    /// <summary>What runs beside the window's opening: the kept placement, the sound device and the game's set-up.</summary>
    private sealed record SideBySide(
        string? PlacementFile, Task<WindowPlacement?>? Kept, Task<RaylibAudioOutput>? Audio, Task<GameStart> Setup);

    /// <summary>
    /// The window opens on this thread while the game is set up and its first scene built on others: fonts
    /// and their atlases, the sound device, the settings, the world and the scene, side by side.
    /// </summary>
    private static SideBySide StartSideBySide(DesktopOptions options, string dataFolder, string stateFolder, IReadOnlyList<ScriptCommand>? commands)
    {
        if (!options.Headless) FontSet.Preload();
        // A script plays on whichever window has the keyboard (tests share displays, and focus moves between
        // them), in the default window: the place and size a player left are theirs, not a script's.
        var placementFile = !options.Headless && commands == null ? Path.Combine(stateFolder, WindowPlacement.FileName) : null;
        var kept = placementFile == null ? null : Task.Run(() => WindowPlacement.Load(placementFile));
        var audio = options.Headless ? null : Task.Run(() => new RaylibAudioOutput());
        GameSetup.Prepare();
        var setup = Task.Run(() => SetUp(options, dataFolder, stateFolder, audio));
        return new SideBySide(placementFile, kept, audio, setup);
    }

    /// <summary>The window (or the headless host), or null with the exit code when no window can be made.</summary>
    private static IFrameHost? OpenHost(DesktopOptions options, IReadOnlyList<ScriptCommand>? commands, SideBySide startup, out int code)
    {
        code = ExitCodes.Ok;
        WindowHost.NoContext = message =>
        {
            Fail(ExitCodes.NoDisplay, message);
            _consoleLog?.Dispose();
            _fileLog?.Dispose();
            return ExitCodes.NoDisplay;
        };
        try
        {
            if (options.Headless)
                return new HeadlessFrameHost(paced: options.Frames == null && commands == null);
            var kept = startup.Kept;
            return new WindowHost(DefaultWidth, DefaultHeight, startup.PlacementFile, kept == null ? null : () => kept.GetAwaiter().GetResult(), fitScreen: commands == null)
            { FollowsFocus = commands == null };
        }
        catch (NoGraphicsException e)
        {
            Settle(startup.Setup, startup.Audio);
            code = Fail(ExitCodes.NoDisplay, e.Message);
            return null;
        }
        catch
        {
            Settle(startup.Setup, startup.Audio);
            throw;
        }
    }

    /// <summary>The set-up thread's game, or null with the exit code (host and sound closed) when it failed.</summary>
    private static GameStart? ReceiveGame(SideBySide startup, IFrameHost host, out int code)
    {
        code = ExitCodes.Ok;
        GameStart game;
        try
        {
            game = startup.Setup.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            DisposeAudio(startup.Audio);
            host.Dispose();
            Log.Error($"Stopped on an unexpected error: {e}");
            code = ExitCodes.Crashed;
            return null;
        }
        if (game.Error == null) return game;
        using (game.Server)
        {
            DisposeAudio(startup.Audio);
            host.Dispose();
            code = Fail(ExitCodes.Usage, game.Error);
            return null;
        }
    }

    private static void ShowInHost(IFrameHost host, GameStart game, Task<RaylibAudioOutput>? audio, bool headless)
    {
        var world = game.World;
        if (host is WindowHost window)
        {
            window.Attach(world, audio?.GetAwaiter().GetResult());
            if (game.AskedSize is var (w, h)) world.Screen.RequestSize(w, h);
        }
        // said once the scene is in its host (the window open), where a player or a test can start to act on it
        Log.Info($"Scene '{game.Start}' loaded ({(headless ? "headless" : "window")}).");
        world.SceneLoaded += name => Log.Info($"Now showing scene '{name}' (built in {world.Scenes.LastLoadSeconds * 1000:0} ms).");
    }

    /// <summary>The X server going away ends the process from inside the window library: what a quit would save is saved there.</summary>
    private static void WatchDisplayLoss(World world, EmbeddedServers.Started? server) =>
        DisplayLossWatch.Begin(() =>
        {
            Log.Warn("The X display went away (its server stopped or the connection broke); saving and stopping.");
            world.Prefs.SaveIfChanged();
            server?.Dispose();
            Log.Info("Loftwick stopped: the display is gone.");
            _consoleLog?.Dispose();
            _fileLog?.Dispose();
            return ExitCodes.NoDisplay;
        });

    /// <summary>The frame loop until the player, a script or a frame count ends it; preferences are saved however it ends.</summary>
    private static int RunLoop(DesktopOptions options, World world, IFrameHost host, EmbeddedServers.Started? server, IReadOnlyList<ScriptCommand>? commands)
    {
        try
        {
            using (host)
            {
                var loop = new GameLoop(world, host) { MaxFrames = options.Frames, FinalScreenshot = options.Screenshot, FirstFrameShown = server == null ? null : server.FirstFrameShown };
                var script = commands == null ? null : new ScriptRunner(world, commands, host.HasWindow ? loop.ScreenshotRequester : null);
                var code = loop.Run(script);
                Log.Info($"Loftwick stopping after {loop.FramesRun} frames.");
                return code;
            }
        }
        catch (Exception e)
        {
            Log.Error($"Stopped on an unexpected error: {e}");
            return ExitCodes.Crashed;
        }
        finally
        {
            world.Prefs.SaveIfChanged();
        }
    }

    /// <summary>What the set-up thread made: the world with its first scene loaded, or why there is none.</summary>
    private sealed record GameStart(World World, EmbeddedServers.Started? Server, string? Error)
    {
        public string Start { get; init; } = "";
        public (int Width, int Height)? AskedSize { get; init; }
    }

    /// <summary>Settings, the embedded server's plan, preferences, the world, the game and its first scene: no window needed.</summary>
    private static GameStart SetUp(DesktopOptions options, string dataFolder, string stateFolder, Task<RaylibAudioOutput>? audio)
    {
        var prefs = Task.Run(() => PreferenceStore.Open(Path.Combine(dataFolder, DataFolder.PreferencesFile)));
        var device = Task.Run(() => DeviceInfo.ForDataFolder(dataFolder));
        var settings = GameSettings.Load(Path.Combine(AppContext.BaseDirectory, "content", "settings.json"), options.SettingsFile);
        StartupTimeline.Mark("settings");
        // the embedded server starts on the game's first request to it, not before the first frame is shown
        var server = EmbeddedServers.StartInBackground(settings, dataFolder, _fileLog);
        var world = new EngineWorld(new WorldOptions
        {
            ScreenWidth = DefaultWidth,
            ScreenHeight = DefaultHeight,
            Prefs = prefs.GetAwaiter().GetResult(),
            Device = device.GetAwaiter().GetResult(),
            Web = server == null ? null : new WebClient(handler: server.Handler),
        });
        StartupTimeline.Mark("world");

        DesktopServices.Install(world, options.Headless);
        // the analytics events are state, beside the logs; progress stays in the data folder
        world.Services.Set(Loftwick.Platform.Analytics.AnalyticsSink.ForDataFolder(stateFolder));
        GameSetup.Install(world, settings);
        ExtraScenes?.Invoke(world);
        StartupTimeline.Mark("game installed");

        var start = options.Scene ?? (world.Scenes.Names.Count > 0 ? world.Scenes.Names[0] : "");
        if (!world.Scenes.Has(start))
            return new GameStart(world, server, $"There is no scene '{start}'. Scenes: {string.Join(", ", world.Scenes.Names)}.");

        // the scene's sounds go to the device from its first call
        if (audio != null) world.Audio.Output = audio.GetAwaiter().GetResult();
        // a turn the scene asks for while it loads is handed to the window once it has the world
        (int Width, int Height)? asked = null;
        Action<int, int> note = (w, h) => asked = (w, h);
        world.Screen.ResizeRequested += note;
        world.Scenes.LoadNow(start);
        world.Screen.ResizeRequested -= note;
        if (world.Audio.Output is RaylibAudioOutput sound)
            sound.Prepare(world.FindAll<Loftwick.Engine.Audio.AudioSource>().Select(s => s.Clip).OfType<Loftwick.Engine.Audio.AudioClip>());
        // The shell hides the launch splash; a run started in another scene has no shell to do it.
        if (start != world.Scenes.Names[0]) world.Services.Get<Loftwick.Platform.Activity.DesktopActivity>()?.hideSplashView();
        StartupTimeline.Mark("scene");
        return new GameStart(world, server, null) { Start = start, AskedSize = asked };
    }

    /// <summary>The set-up threads finished and their sound device closed, when the window could not be made.</summary>
    private static void Settle(Task<GameStart> setup, Task<RaylibAudioOutput>? audio)
    {
        try { setup.Wait(); } catch (AggregateException) { }
        try { audio?.GetAwaiter().GetResult().Dispose(); } catch (Exception) { }
    }

    /// <summary>A sound device opened for a world the window never got is closed here (an attached one is the window's).</summary>
    private static void DisposeAudio(Task<RaylibAudioOutput>? audio)
    {
        if (audio == null) return;
        try { audio.GetAwaiter().GetResult().Dispose(); } catch (Exception) { }
    }

    /// <summary>The installer's icons: painted by the game's art, no window, no data folder, no log file.</summary>
    private static int WriteIcons(string dir)
    {
        try
        {
            foreach (var file in WindowIcon.WriteThemeIcons(dir)) Console.WriteLine(file);
            return ExitCodes.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The icons cannot be written to {dir}: {e.Message}");
            return ExitCodes.Usage;
        }
    }

    private static int Fail(int code, string message)
    {
        Log.Error(message);
        Console.Error.WriteLine(message);
        return code;
    }
}
