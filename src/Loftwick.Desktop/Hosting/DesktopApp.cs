using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;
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

namespace Loftwick.Desktop.Hosting;

/// <summary>Wires the program together: data folder, logs, settings, world, game, host, loop.</summary>
public static class DesktopApp
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private static ILoggerProvider? _fileLog;

    /// <summary>Scenes a host adds after the game's (the test host's demo scene); the shipped program adds none.</summary>
    public static Action<World>? ExtraScenes { get; set; }

    public static int Run(DesktopOptions options)
    {
        if (options.WriteIcons != null) return WriteIcons(options.WriteIcons);
        var dataFolder = DataFolder.Resolve(options.DataDir);
        try { Directory.CreateDirectory(dataFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The data folder {dataFolder} cannot be made ({e.Message}); pass --data-dir DIR.");
            return ExitCodes.Usage;
        }

        using var fileLog = new FileLoggerProvider(Path.Combine(dataFolder, DataFolder.LogFile));
        using var loggers = LoggerFactory.Create(b =>
        {
            b.SetMinimumLevel(LogLevel.Information);
            b.AddSimpleConsole(o => { o.SingleLine = true; o.IncludeScopes = false; o.ColorBehavior = LoggerColorBehavior.Disabled; });
            b.AddProvider(fileLog);
        });
        Log.UseLogger(loggers.CreateLogger("Loftwick"));
        _fileLog = fileLog;
        try
        {
            return RunLogged(options, dataFolder);
        }
        finally
        {
            Log.UseLogger(Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
        }
    }

    private static int RunLogged(DesktopOptions options, string dataFolder)
    {
        Log.Info($"{GameVersion.Title} starting in {AppContext.BaseDirectory}; data folder {dataFolder}.");
        var settings = GameSettings.Load(Path.Combine(AppContext.BaseDirectory, "content", "settings.json"), options.SettingsFile);

        IReadOnlyList<ScriptCommand>? commands = null;
        if (options.Script != null)
        {
            try { commands = ScriptParser.Parse(File.ReadAllText(options.Script)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Fail(ExitCodes.Usage, $"The script {options.Script} cannot be read: {e.Message}");
            }
            catch (ScriptException e) { return Fail(ExitCodes.Usage, $"{options.Script}: {e.Message}"); }
        }

        if (!options.Headless && DisplayProbe.WhyNoDisplay() is { } why)
            return Fail(ExitCodes.NoDisplay,
                $"No window can be opened: {why}. Run under an X display (e.g. xvfb-run), or pass --headless to run without a window.");

        // fonts are found and their atlases drawn while the rest starts and the window opens
        if (!options.Headless) FontSet.Preload();
        // the embedded server starts on the game's first request to it, not before the first frame is shown
        using var server = EmbeddedServers.StartInBackground(settings, dataFolder, _fileLog);
        var prefs = PreferenceStore.Open(Path.Combine(dataFolder, DataFolder.PreferencesFile));
        var world = new EngineWorld(new WorldOptions
        {
            ScreenWidth = DefaultWidth,
            ScreenHeight = DefaultHeight,
            Prefs = prefs,
            Device = DeviceInfo.ForDataFolder(dataFolder),
            Web = server == null ? null : new WebClient(handler: server.Handler),
        });

        DesktopServices.Install(world, options.Headless);
        GameSetup.Install(world, settings);
        ExtraScenes?.Invoke(world);

        var start = options.Scene ?? (world.Scenes.Names.Count > 0 ? world.Scenes.Names[0] : "");
        if (!world.Scenes.Has(start))
            return Fail(ExitCodes.Usage, $"There is no scene '{start}'. Scenes: {string.Join(", ", world.Scenes.Names)}.");

        IFrameHost host;
        HeadlessFrameHost? headless = null;
        if (options.Headless)
            host = headless = new HeadlessFrameHost(paced: options.Frames == null && commands == null);
        else
            // A script plays on whichever window has the keyboard (tests share displays, and focus moves between
            // them), in the default window: the place and size a player left are theirs, not a script's.
            host = new WindowHost(world, DefaultWidth, DefaultHeight,
                placementFile: commands == null ? Path.Combine(dataFolder, WindowPlacement.FileName) : null) { FollowsFocus = commands == null };

        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            world.Screen.Quit();
        };
        Console.CancelKeyPress += onCancel;
        // A stop asked by the system (kill, timeout, logout) ends the loop like Ctrl+C, so preferences are
        // saved and the embedded server commits its queue; a second one ends the process at once.
        var stopAsked = 0;
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
        {
            if (Interlocked.Exchange(ref stopAsked, 1) != 0) return;
            c.Cancel = true;
            Log.Info("Asked to stop (SIGTERM).");
            world.Screen.Quit();
        });
        try
        {
            using (host)
            {
                var loop = new GameLoop(world, host) { MaxFrames = options.Frames, FinalScreenshot = options.Screenshot, FirstFrameShown = server == null ? null : server.FirstFrameShown };
                var script = commands == null ? null : new ScriptRunner(world, commands, host.HasWindow ? loop.ScreenshotRequester : null);
                world.Scenes.LoadNow(start);
                // The shell hides the launch splash; a run started in another scene has no shell to do it.
                if (start != world.Scenes.Names[0]) world.Services.Get<Loftwick.Platform.Activity.DesktopActivity>()?.hideSplashView();
                Log.Info($"Scene '{start}' loaded ({(options.Headless ? "headless" : "window")}).");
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
            Console.CancelKeyPress -= onCancel;
            prefs.SaveIfChanged();
        }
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
