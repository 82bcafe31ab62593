/*
 * Packs a release archive, installs it into a throwaway home, starts the program from its menu
 * entry, then uninstalls and purges it, checking the files left after each removal. The home,
 * archive and unpacked files lie under one temporary root, which Dispose deletes. Commands go
 * through Run, which builds the environment and collects the output; Sh wraps it for commands that
 * must exit with 0. The order of steps matters, since later checks read files that earlier
 * commands wrote. A second test calls the release script with bad arguments and expects it to
 * refuse.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Loftwick.Desktop.Hosting;
using Loftwick.Game.Art;
using Loftwick.Game.Core;
using Loftwick.Game.Progress;

namespace Loftwick.Desktop.Tests;

/// <summary>
/// The player's path through a release: the archive from the release script, installed with one command
/// into an empty home, its menu entry validated and started as the desktop would start it, then
/// uninstalled. The archive is the framework-dependent one packed from the build these tests already run
/// on (a few seconds); the self-contained one differs only in the publish options.
/// </summary>
public sealed class ReleaseInstallTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("loftwick-release-").FullName;

    /// <summary>
    /// Just a path: the install test creates the folder before the first command that runs as the
    /// player. DataHome below spells out the default data folder, which holds because Run removes
    /// XDG_DATA_HOME.
    /// </summary>
    private string Home => Path.Combine(_root, "home");
    private string DataHome => Path.Combine(Home, ".local", "share");

    [SkippableFact]
    public void The_archive_installs_starts_from_its_menu_entry_and_uninstalls_leaving_only_saved_games()
    {
        var repo = RepositoryRoot();
        Directory.CreateDirectory(Home);
        // The archive's path is taken from the last non-empty line of the script's output. With
        // --no-build the script packs what is already built, so the configuration has to be the
        // one these tests run from.
        var archive = Sh(Path.Combine(repo, "packaging", "build-release.sh"),
            ["--framework-dependent", "--configuration", BuildConfiguration(), "--no-build", "--out", Path.Combine(_root, "dist")], player: false)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).Last().Trim();
        Assert.EndsWith($"loftwick-{GameVersion.Text}-framework-dependent.tar.gz", archive);
        var unpacked = Path.Combine(_root, "unpacked");
        Directory.CreateDirectory(unpacked);
        Sh("tar", ["-xzf", archive, "-C", unpacked], player: false);
        // Single fails the test if the archive holds no install.sh or more than one.
        var installer = Directory.GetFiles(unpacked, "install.sh", SearchOption.AllDirectories).Single();

        Sh(installer, []);

        var entry = Path.Combine(DataHome, "applications", "loftwick.desktop");
        var lines = File.ReadAllLines(entry);
        foreach (var size in AppIcon.ThemeSizes)
        {
            var icon = Path.Combine(DataHome, "icons", "hicolor", $"{size}x{size}", "apps", "loftwick.png");
            Assert.Equal((size, size), PngSize(icon));
        }
        Assert.Contains("Icon=loftwick", lines);
        // Without the validator a local run carries on and is reported as skipped on the last
        // line, while CI stops here.
        var validator = FindOnPath("desktop-file-validate");
        if (validator == null && IsCi) Assert.Fail("desktop-file-validate (desktop-file-utils) must be installed in CI.");
        if (validator != null) Sh(validator, [entry]);

        // started as the menu would: the entry's Exec line, from a working folder that holds no content
        var exec = lines.Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..].Trim('"');
        var elsewhere = Directory.CreateDirectory(Path.Combine(_root, "elsewhere")).FullName;
        Sh(exec, ["--headless", "--frames", "20"], elsewhere);
        var log = File.ReadAllLines(Path.Combine(DataHome, "loftwick", DataFolder.LogFile));
        Assert.Contains($"Loftwick {GameVersion.Text} starting", log[0]);
        Assert.Contains(log, l => l.Contains("Scene 'Shell' loaded"));
        Assert.Equal(GameVersion.Text, Sh(exec, ["--version"]).Trim());

        var uninstall = Path.Combine(DataHome, "loftwick-app", "uninstall.sh");
        Sh(uninstall, []);
        var dataFolder = Path.Combine(DataHome, "loftwick");
        // The slash matters: without it, files left in loftwick-app would pass, because that name
        // also starts with loftwick.
        Assert.All(FilesUnder(Home), f => Assert.StartsWith(dataFolder + "/", f));
        Assert.True(File.Exists(Path.Combine(dataFolder, "prefs.json")), "the saved games stay");

        // installed again and purged: not one file of the player's is left
        Sh(installer, []);
        // The second install is needed first, because the check above proved that uninstall.sh
        // itself was gone.
        Sh(uninstall, ["--purge"]);
        Assert.Empty(FilesUnder(Home));
        // FilesUnder lists files, so an empty bin folder left behind would show up here and not in
        // the check above.
        Assert.False(Directory.Exists(Path.Combine(Home, ".local", "bin")));

        // Skipping comes last so that every other check has run and a real failure is reported as
        // one.
        Skip.If(validator == null, "desktop-file-validate is not installed (apt-get install desktop-file-utils); the entry was not validated");
    }

    [Theory]
    [InlineData(new[] { "--no-build" }, "add --framework-dependent")]
    [InlineData(new[] { "--colour" }, "unknown option")]
    public void The_release_script_refuses_a_bad_command_line(string[] args, string message)
    {
        // Uses Run and not Sh, since the expected exit code is 2 and Sh would fail the test on it.
        var (code, output) = Run(Path.Combine(RepositoryRoot(), "packaging", "build-release.sh"), args, null, player: false);
        Assert.Equal(2, code);
        Assert.Contains(message, output);
    }

    private static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder until a parent holds the release script; the parent
        // of the file system's root is null, which ends the loop and leads to the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "packaging", "build-release.sh"))) return d.FullName;
        throw new InvalidOperationException("The repository's packaging/ folder is not above " + AppContext.BaseDirectory);
    }

    // bin/<configuration>/net10.0/: the configuration the program under test was built in
    private static string BuildConfiguration() =>
        new DirectoryInfo(AppContext.BaseDirectory.TrimEnd('/')).Parent!.Name;

    private string Sh(string file, string[] args, string? workDir = null, bool player = true)
    {
        var (code, output) = Run(file, args, workDir, player);
        Assert.True(code == 0, $"{file} {string.Join(' ', args)} exited {code}:\n{output}");
        return output;
    }

    /// <param name="player">Run as the player would: the empty home, the desktop's own runtime, a silent sound device.</param>
    private (int Code, string Output) Run(string file, string[] args, string? workDir, bool player)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workDir ?? _root };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (player)
        {
            psi.Environment["HOME"] = Home;
            // These variables take precedence over the defaults under HOME, so one inherited from
            // the developer's session could lead the installer or the program out of the test's
            // home.
            foreach (var k in new[] { "XDG_DATA_HOME", "XDG_CONFIG_HOME", "XDG_CACHE_HOME" }) psi.Environment.Remove(k);
            psi.Environment["LOFTWICK_INSTALL_AS_ROOT"] = "1"; // CI runs as root
            psi.Environment["DOTNET_ROOT"] = DotnetRoot();
            psi.Environment["ALSA_CONFIG_PATH"] = Path.Combine(_root, "asound.conf");
            File.WriteAllText(Path.Combine(_root, "asound.conf"), "pcm.!default { type null }\n");
        }
        using var p = Process.Start(psi)!;
        var output = new StringBuilder();
        // The two streams are read on background threads, so the shared builder is locked. Reading
        // both as they arrive also keeps the child from blocking on a full pipe. A null Data marks
        // the end of a stream.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{file} did not finish in 3 minutes:\n{output}");
        }
        // The timed wait can return before the last output events have arrived; this one waits
        // until both streams are drained, so the returned text is complete.
        p.WaitForExit();
        lock (output) return (p.ExitCode, output.ToString());
    }

    // .../dotnet/shared/Microsoft.NETCore.App/<version>/ -> .../dotnet, where the installed program's host finds the runtime
    private static string DotnetRoot() =>
        Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));

    /// <summary>
    /// AttributesToSkip is 0 because the default skips hidden entries, and on Unix a leading dot
    /// means hidden: everything under .local would be missed and the checks for leftovers would
    /// pass on nothing. ToList takes the listing at once.
    /// </summary>
    private static IEnumerable<string> FilesUnder(string dir) =>
        Directory.EnumerateFiles(dir, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }).ToList();

    /// <summary>
    /// Reads the size from the PNG header without decoding the image: width in bytes 16 to 19,
    /// height in 20 to 23, highest byte first. Bytes 0, 0, 1, 0 give 256.
    /// </summary>
    private static (int, int) PngSize(string file)
    {
        var b = File.ReadAllBytes(file);
        Assert.True(b.Length > 24 && b[1] == 'P' && b[2] == 'N' && b[3] == 'G', file + " is not a PNG");
        return ((b[16] << 24) | (b[17] << 16) | (b[18] << 8) | b[19], (b[20] << 24) | (b[21] << 16) | (b[22] << 8) | b[23]);
    }

    private static string? FindOnPath(string exe) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
        .Select(d => Path.Combine(d, exe)).FirstOrDefault(File.Exists);

    /// <summary>
    /// A folder that can't be deleted is left behind, so that cleanup does not fail a test that
    /// passed.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
