/*
 * Turns the program's arguments into one DesktopOptions and hands it to the caller's run function.
 * Build only declares the options and wires the action; parsing happens when the caller parses or
 * invokes the returned command. A new option needs three things here: its declaration, an entry in
 * the root command's list, and a line in the action that copies its value.
 */
using System.CommandLine;

namespace Loftwick.Desktop.Hosting;

/// <summary>The program's command line; the action receives the parsed options.</summary>
public static class CommandLineSetup
{
    public static RootCommand Build(Func<DesktopOptions, int> run)
    {
        var scene = new Option<string?>("--scene") { Description = "Scene to start in (default: the first scene of the build).", HelpName = "NAME" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for preferences, device id, logs and every other file (default: $XDG_DATA_HOME/loftwick, state in $XDG_STATE_HOME/loftwick).", HelpName = "DIR" };
        var settings = new Option<string?>("--settings") { Description = "Settings file laid over content/settings.json.", HelpName = "FILE" };
        var frames = new Option<int?>("--frames") { Description = "Quit after N frames.", HelpName = "N" };
        // Parsed here rather than by the library's converter, whose failure surfaces as an exception when the
        // value is read: a bad count must end as a bad command line, with the usual message.
        frames.CustomParser = r =>
        {
            // No token means no count, so the result is null and this parser adds no error.
            if (r.Tokens.Count == 0) return null;
            var text = r.Tokens[0].Value;
            // Only digits with an optional sign pass: "1.5", "1,000" and 2147483648 (one over the
            // int range) all end in the error below.
            if (!int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var n))
            {
                r.AddError($"--frames takes a whole number of frames from 1 to {int.MaxValue}, not '{text}'.");
                return null;
            }
            // The sign is allowed above so that "-5" parses and gets this clearer message, as "0"
            // does.
            if (n < 1) r.AddError("--frames must be at least 1.");
            return n;
        };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the last frame to FILE.", HelpName = "FILE" };
        var script = new Option<string?>("--script") { Description = "Play a script of player actions and checks, then quit.", HelpName = "FILE" };
        var headless = new Option<bool>("--headless") { Description = "Run the same game loop with no window." };
        var writeIcons = new Option<string?>("--write-icons") { Description = "Write the program's icon as DIR/NxN/apps/io.github.loftwick.Loftwick.png at 16 to 512 pixels, then quit.", HelpName = "DIR" };

        var root = new RootCommand("Loftwick: pop same-coloured blocks and bring the dragons down to the floor.")
        {
            scene, dataDir, settings, frames, screenshot, script, headless, writeIcons,
        };
        // The root command brings its own --version option; only its action is replaced.
        foreach (var version in root.Options.OfType<VersionOption>()) version.Action = new ProgramVersion();
        // Options left out read as null, or false for --headless; run's result becomes the exit
        // code.
        root.SetAction(r => run(new DesktopOptions
        {
            Scene = r.GetValue(scene),
            DataDir = r.GetValue(dataDir),
            SettingsFile = r.GetValue(settings),
            Frames = r.GetValue(frames),
            Screenshot = r.GetValue(screenshot),
            Script = r.GetValue(script),
            Headless = r.GetValue(headless),
            WriteIcons = r.GetValue(writeIcons),
        }));
        return root;
    }
}
