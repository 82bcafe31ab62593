using System.Diagnostics;
using System.Text;
using Loftwick.Desktop.Hosting;

namespace Loftwick.Desktop.Tests;

/// <summary>
/// Runs the real program (the built Loftwick.dll) in a fresh work folder with its own data folder, a silent
/// sound device and, for window runs, an X display: the current one, or a virtual one through xvfb-run.
/// Window tests call <see cref="RequireDisplay"/>, which skips them where no display can be had, except in
/// CI (CI=true), where a missing display is a failure.
/// </summary>
public sealed class ProgramRunner : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromMinutes(4);

    public ProgramRunner()
    {
        WorkDir = Directory.CreateTempSubdirectory("loftwick-run-").FullName;
        DataDir = Path.Combine(WorkDir, "data");
        AlsaConfig = Path.Combine(WorkDir, "asound.conf");
        // a sound device that plays into nothing: real audio code runs, no noise, no ALSA errors
        File.WriteAllText(AlsaConfig, "pcm.!default { type null }\n");
    }

    public string WorkDir { get; }

    /// <summary>
    /// The virtual screen of runs on a display of their own (xvfb-run): tall enough that the first window keeps its
    /// default 540 x 960 (at most 90 % of the screen's height), so the points the tests tap are the same as a script's.
    /// </summary>
    public const string DefaultScreen = "1280x1080";

    public string ScreenSize { get; init; } = DefaultScreen;

    /// <summary>X resources loaded on the run's own display before the program starts (e.g. "Xft.dpi: 192"), or null.</summary>
    public string? XResources { get; init; }

    /// <summary>Whether the run needs a virtual display of its own (another screen size, or X resources of its own).</summary>
    private bool OwnScreen => ScreenSize != DefaultScreen || XResources != null;
    public string DataDir { get; }
    public string AlsaConfig { get; }

    /// <summary>A path inside the work folder (for screenshots and files the script names).</summary>
    public string PathOf(string name) => Path.Combine(WorkDir, name);

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Loftwick.dll");

    /// <summary>The same program with the host's test scenes (Demo, InputCheck), for the runs that ask for one.</summary>
    public static string TestHostPath => Path.Combine(AppContext.BaseDirectory, "Loftwick.TestHost.dll");

    private static readonly string[] TestScenes = ["Demo", "InputCheck"];

    private static string ProgramFor(string[] args) =>
        TestScenes.Contains(args.SkipWhile(a => a != "--scene").Skip(1).FirstOrDefault()) ? TestHostPath : ProgramPath;

    /// <summary>How a window can be had here: "" for the current display, "xvfb-run" for a virtual one, null for none.</summary>
    public static string? DisplayRoute()
    {
        if (DisplayProbe.WhyNoDisplay() == null) return "";
        return FindOnPath("xvfb-run") != null ? "xvfb-run" : null;
    }

    /// <summary>Skips the test when no display can be had (never in CI, where that fails the test).</summary>
    public static void RequireDisplay()
    {
        if (DisplayRoute() != null) return;
        var why = $"no X display ({DisplayProbe.WhyNoDisplay()}) and no xvfb-run to make one; install xvfb or run under xvfb-run";
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            Assert.Fail("Window tests must run in CI: " + why);
        Skip.If(true, why);
    }

    /// <summary>Writes the script into the work folder and runs the program with it and a fresh data folder.</summary>
    public ProgramResult RunScript(string script, params string[] args) => RunScript(script, args, null);

    /// <summary>The same, with variables set (a null value removes one) in the program's environment.</summary>
    public ProgramResult RunScript(string script, string[] args, IDictionary<string, string?>? env)
    {
        var path = PathOf("script.txt");
        File.WriteAllText(path, script);
        return Run(["--data-dir", DataDir, "--script", path, .. args], env: env);
    }

    /// <summary>
    /// Two virtual displays started at the same moment can race for one number: the loser's server does not
    /// start, or its program is handed the winner's display and cannot open it.
    /// </summary>
    private static bool LostDisplayRace(ProgramResult result) =>
        result.Error.Contains("Xvfb failed to start") || result.All.Contains("Failed to open display");

    /// <param name="ownDisplay">a virtual display of the run's own where xvfb-run is there, for runs side by side</param>
    public ProgramResult Run(string[] args, bool window = true, IDictionary<string, string?>? env = null, TimeSpan? timeout = null,
        bool ownDisplay = false)
    {
        var headless = args.Contains("--headless");
        // a run without a script fits its window to the screen: it gets a screen of its own, of a known size
        var own = ownDisplay || OwnScreen || !args.Contains("--script");
        var route = headless || !window ? "" : own && FindOnPath("xvfb-run") != null ? "xvfb-run" : DisplayRoute() ?? "";
        var result = RunVia(route, args, env, timeout);
        // two virtual displays started at the same moment can race for one number; the loser tries again
        if (route == "xvfb-run" && LostDisplayRace(result)) result = RunVia(route, args, env, timeout);
        // The shared display can go away under a loaded machine; a virtual one of the run's own is the fallback.
        if ((result.ExitCode == ExitCodes.NoDisplay || LostDisplayRace(result)) && window && !headless && route == "" && FindOnPath("xvfb-run") != null
            && !(env?.ContainsKey("DISPLAY") ?? false))
            result = RunVia("xvfb-run", args, env, timeout);
        return result;
    }

    /// <summary>
    /// Runs the program headless until its output shows <paramref name="readyText"/>, then sends it SIGTERM
    /// as a system shutdown or a job runner would (or another signal), and waits for it to end.
    /// </summary>
    /// <param name="signal">what is sent: TERM, or HUP as a closed terminal sends</param>
    public ProgramResult RunAndTerminate(string[] args, string readyText, IDictionary<string, string?>? env = null, string signal = "TERM") =>
        RunVia("", ["--headless", .. args], env, null, (p, output) =>
        {
            var until = DateTime.UtcNow + DefaultTimeout;
            while (!output().Contains(readyText) && !p.HasExited && DateTime.UtcNow < until) Thread.Sleep(50);
            if (p.HasExited) return;
            using var kill = Process.Start("kill", ["-" + signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            kill.WaitForExit();
        });

    /// <summary>
    /// Runs the program headless and kills it outright (SIGKILL, as a power cut or kill -9 would: no quit, no
    /// last save) as soon as <paramref name="killWhen"/> holds, or after <paramref name="within"/> at the latest.
    /// <paramref name="met"/> says whether the condition held while the program was still running.
    /// </summary>
    public ProgramResult RunAndKill(string[] args, Func<bool> killWhen, TimeSpan within, out bool met)
    {
        var held = false;
        var result = RunVia("", ["--headless", .. args], null, null, (p, output) =>
        {
            var until = DateTime.UtcNow + within;
            while (!p.HasExited && DateTime.UtcNow < until && !held)
            {
                held = killWhen();
                if (!held) Thread.Sleep(10);
            }
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            // a run that had already reached its end (and saved on the way out) does not count
            held &= !output().Contains("Loftwick stopping", StringComparison.Ordinal);
        });
        met = held;
        return result;
    }

    /// <summary>
    /// Runs the program in a window with <paramref name="driver"/>, a shell script on the same display, beside it:
    /// it sees $PROGRAM (the program's process id) and $LOG (its log file), and the run ends when the program does.
    /// The driver should find the window by $PROGRAM (xdotool search --pid), never by its title alone.
    /// </summary>
    /// <param name="programPath">the program's own PATH (a launcher's minimal one), where the driver keeps the usual</param>
    public ProgramResult RunDriven(string[] args, string driver, IDictionary<string, string?>? env = null, TimeSpan? timeout = null,
        string? programPath = null)
    {
        var program = string.Join(' ', new[] { programPath == null ? "dotnet" : FindOnPath("dotnet") ?? "dotnet", ProgramFor(args) }.Concat(args).Select(Quote));
        if (programPath != null) program = $"PATH={Quote(programPath)} {program}";
        var log = Quote(Path.Combine(DataDir, DataFolder.LogFile));
        var shell = $"{program} & PROGRAM=$!\nLOG={log}\n{driver}\nwait $PROGRAM\n";
        // a display of its own, where possible: other window tests' windows on a shared one would take its clicks and keys
        var route = FindOnPath("xvfb-run") != null ? "xvfb-run" : DisplayRoute() ?? "";
        var result = RunVia(route, [], env, timeout, shell: shell);
        // two virtual displays started at the same moment can race for one number; the loser tries again
        return route == "xvfb-run" && LostDisplayRace(result) ? RunVia(route, [], env, timeout, shell: shell) : result;
    }

    private static string Quote(string s) => "'" + s.Replace("'", "'\\''") + "'";

    private ProgramResult RunVia(string route, string[] args, IDictionary<string, string?>? env, TimeSpan? timeout,
        Action<Process, Func<string>>? whileRunning = null, string? shell = null)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = WorkDir,
        };
        string[] command = shell != null ? ["sh", "-c", shell] : ["dotnet", ProgramFor(args)];
        if (route == "xvfb-run" && XResources != null)
        {
            // the resources are loaded by a first client; the server must not forget them when it leaves
            var file = PathOf("xresources");
            File.WriteAllText(file, XResources + "\n");
            command = ["sh", "-c", $"xrdb -nocpp -merge {Quote(file)} && exec \"$@\"", "sh", .. command];
        }
        if (route == "xvfb-run")
        {
            psi.FileName = "xvfb-run";
            // a random first display number, so runs started side by side seldom reach for the same one
            foreach (var a in new[] { "-a", "-n", Random.Shared.Next(100, 900).ToString(), "-s", $"-noreset -screen 0 {ScreenSize}x24" }) psi.ArgumentList.Add(a);
            foreach (var a in command) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = command[0];
            foreach (var a in command[1..]) psi.ArgumentList.Add(a);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["ALSA_CONFIG_PATH"] = AlsaConfig;
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(WorkDir, "xdg");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(WorkDir, "xdg-state");
        psi.Environment["LOFTWICK_URL_OPENER"] = "log"; // a test never opens a browser
        // an English system whatever this machine is set to: the game takes its first language from the system
        psi.Environment["LANG"] = "C.UTF-8";
        psi.Environment.Remove("LC_ALL");
        psi.Environment.Remove("LC_MESSAGES");
        psi.Environment.Remove("LANGUAGE");
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("The program could not be started.");
        p.StandardInput.Close();
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        whileRunning?.Invoke(p, () => { lock (stdout) return stdout.ToString(); });
        if (!p.WaitForExit(timeout ?? DefaultTimeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"The program did not finish within {(timeout ?? DefaultTimeout).TotalSeconds} s.\n{stdout}\n{stderr}");
        }
        p.WaitForExit();
        lock (stdout) lock (stderr) return new ProgramResult(p.ExitCode, stdout.ToString(), stderr.ToString(), WorkDir);
    }

    /// <summary>Skips the test when a tool it drives is missing (never in CI, where that fails the test).</summary>
    public static void RequireTool(string exe, string package)
    {
        if (FindOnPath(exe) != null) return;
        var why = $"{exe} is not installed (Debian package {package})";
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            Assert.Fail("Window tests must run in CI: " + why);
        Skip.If(true, why);
    }

    public static string? FindOnPath(string exe) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
        .Select(d => Path.Combine(d, exe)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        try { Directory.Delete(WorkDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
