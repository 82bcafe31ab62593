using Loftwick.Desktop.Diagnostics;
using Loftwick.Desktop.Scripting;
using Loftwick.Desktop.Window;
using Loftwick.Engine.Core;
using Loftwick.Engine.Input;
using Loftwick.Engine.Logging;

namespace Loftwick.Desktop.Hosting;

/// <summary>
/// The one frame loop of the program, the same with and without a window: read input (or the script's
/// frame), step the world by a fixed 1/60 s (the game moves things a fixed distance per frame), draw.
/// Ends when the window closes, the game quits, --frames is reached or the script is done.
/// </summary>
public sealed class GameLoop(World world, IFrameHost host)
{
    private readonly List<string> _pendingShots = new();

    public int? MaxFrames { get; init; }
    public string? FinalScreenshot { get; init; }
    public int FramesRun { get; private set; }

    /// <summary>Called once, after the first frame is shown: work the first picture must not wait for.</summary>
    public Action? FirstFrameShown { get; init; }

    public Action<string> ScreenshotRequester => path => _pendingShots.Add(path);

    public int Run(ScriptRunner? script)
    {
        while (!host.CloseRequested && !world.Screen.QuitRequested)
        {
            if (MaxFrames is { } max && FramesRun >= max)
            {
                if (script is { Finished: false, Current: { } at })
                {
                    Log.Error($"script {at}: not finished when --frames {max} ran out");
                    return ExitCodes.ScriptFailed;
                }
                break;
            }
            var input = host.ReadInput(world);
            if (script != null)
            {
                InputFrame? scripted;
                try { scripted = script.NextFrame(); }
                catch (ScriptException e)
                {
                    Log.Error(e.Message);
                    Console.Error.WriteLine(e.Message);
                    return ExitCodes.ScriptFailed;
                }
                if (scripted == null && script.Finished)
                {
                    Log.Info("Script finished.");
                    break;
                }
                input = scripted ?? input;
            }
            world.Step(GameTime.FixedStep, input);
            if (FramesRun == 0) StartupTimeline.Mark("first step");
            FramesRun++;
            var shots = _pendingShots.ToArray();
            _pendingShots.Clear();
            // a picture asked for and not written is a failed run, not a quiet gap for whoever looks for it
            if (host.Present(world, shots) is [var lost, ..]) return ShotFailed(lost);
            if (FramesRun == 1) FirstFrameShown?.Invoke();
        }
        if (FinalScreenshot != null && host.Present(world, [FinalScreenshot]) is [var lostLast, ..]) return ShotFailed(lostLast);
        if (script is { Finished: false, Current: { } stopped })
        {
            // the game quitting on the script's last line is the script's point; anything else cut it short
            if (host.CloseRequested || !script.OnLastCommand)
            {
                var why = host.CloseRequested ? "the window was closed" : "the game quit";
                Log.Error($"script {stopped}: {why} before the script finished");
                return ExitCodes.ScriptFailed;
            }
        }
        return ExitCodes.Ok;
    }

    private static int ShotFailed(string path)
    {
        var message = $"The screenshot {path} could not be written (see the log); the run fails.";
        Console.Error.WriteLine(message);
        return ExitCodes.ScriptFailed;
    }
}
