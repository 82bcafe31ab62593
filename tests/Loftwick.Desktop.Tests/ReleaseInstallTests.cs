/*
 * Takes the shared release build through install, start and removal, and checks the packaging
 * sources and the release script in the repository. Each test works in its own temporary root,
 * which Dispose deletes. PlayerEnvironment supplies the variables for what is run as the player,
 * and the private Sh hands them to ReleaseBuild.Sh, which fails on a nonzero exit. The archive and
 * menu entry tests collect missing validators in a list and report the skip at their very end, so
 * that a real failure is still seen.
 */
using System.Text.Json;
using System.Xml.Linq;
using Loftwick.Desktop.Hosting;
using Loftwick.Desktop.Window;
using Loftwick.Game.Art;
using Loftwick.Game.Core;

namespace Loftwick.Desktop.Tests;

/// <summary>
/// The player's path through a release: the self-contained archive from the release script, installed with one
/// command into an empty home on a machine with no .NET on PATH, its menu entry, metainfo and man page
/// validated, started as the desktop would start it, then uninstalled; the Debian package built from it, checked
/// by lintian, installed, run and removed; and the archive built twice to the same bytes.
/// </summary>
public sealed class ReleaseInstallTests : IClassFixture<ReleaseBuild>, IDisposable
{
    /// <summary>
    /// The base name of the menu entry, the icons and the metainfo, in the repository and once
    /// installed, and the id inside the metainfo.
    /// </summary>
    private const string AppId = "io.github.loftwick.Loftwick";
    /// <summary>
    /// Each code needs a content/lang/&lt;code&gt;.json, Name[code] and Comment[code] in the menu
    /// entry, and a summary with that xml:lang in the metainfo.
    /// </summary>
    private static readonly string[] Languages = ["fr", "de", "it", "ja", "ko", "pt", "ru", "es"];

    private readonly ReleaseBuild _release;
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share this folder, whereas
    /// the release fixture is shared.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("loftwick-release-").FullName;

    public ReleaseInstallTests(ReleaseBuild release) => _release = release;

    private string Home => Path.Combine(_root, "home");

    [SkippableFact]
    public void The_self_contained_archive_installs_and_runs_without_dotnet_and_purge_deletes_the_folders_of_its_own_install()
    {
        Directory.CreateDirectory(Home);
        // a desktop session's own state folder, there before the game
        Directory.CreateDirectory(Path.Combine(Home, "state"));
        Assert.EndsWith($"loftwick-{GameVersion.Text}-linux-x64.tar.gz", _release.Archive);
        var unpacked = Directory.CreateDirectory(Path.Combine(_root, "unpacked")).FullName;
        ReleaseBuild.Sh("tar", ["-xzf", _release.Archive, "-C", unpacked], _root);
        var release = Directory.GetDirectories(unpacked).Single();
        // A separate Loftwick.dll is taken as the sign of a framework-dependent build.
        Assert.False(File.Exists(Path.Combine(release, "program", "Loftwick.dll")), "the archive is the self-contained one");
        // The names in SHA256SUMS are resolved against the working folder, so this must run inside
        // the release. With --strict a malformed line fails as well.
        ReleaseBuild.Sh("sha256sum", ["--quiet", "--strict", "-c", "SHA256SUMS"], release);

        var env = PlayerEnvironment();
        Sh(Path.Combine(release, "install.sh"), [], env);

        var dataHome = Path.Combine(Home, "data");
        var entry = Path.Combine(dataHome, "applications", AppId + ".desktop");
        var lines = File.ReadAllLines(entry);
        foreach (var size in AppIcon.ThemeSizes)
            Assert.Equal((size, size), PngSize(Path.Combine(dataHome, "icons", "hicolor", $"{size}x{size}", "apps", AppId + ".png")));
        Assert.True(File.Exists(Path.Combine(dataHome, "icons", "hicolor", "scalable", "apps", AppId + ".svg")));
        var skipped = new List<string>();
        ValidateEntry(entry, skipped);
        ValidateMetainfo(Path.Combine(dataHome, "metainfo", AppId + ".metainfo.xml"), skipped);
        if (RequireTool("man", skipped) is { } man)
        {
            // "man loftwick" finds the page by the launcher's folder on PATH, and it formats without a warning
            var page = Sh(man, ["-w", "loftwick"], env).Trim();
            Assert.Equal(Path.Combine(Home, ".local", "share", "man", "man6", "loftwick.6.gz"), page);
            // Run merges both streams, so the search for the word covers man's complaints as well
            // as the formatted page. The exit code alone is not relied on to reveal a warning.
            var (code, output) = ReleaseBuild.Run(man, ["--warnings", "-E", "UTF-8", "-l", "-Tutf8", "-Z", page], _root,
                new Dictionary<string, string?>(env) { ["MANROFFSEQ"] = "", ["MANWIDTH"] = "80" });
            Assert.True(code == 0 && !output.Contains("warning", StringComparison.OrdinalIgnoreCase), output);
        }

        // started as the menu would: the entry's Exec line, from a working folder that holds no content
        var exec = lines.Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..].Trim('"');
        var elsewhere = Directory.CreateDirectory(Path.Combine(_root, "elsewhere")).FullName;
        Sh(exec, ["--headless", "--frames", "20"], env, elsewhere);
        // Single demands exactly one log file anywhere under Home, so a second copy in another
        // folder fails the test too.
        var log = File.ReadAllLines(FilesUnder(Home).Single(f => Path.GetFileName(f) == DataFolder.LogFile));
        Assert.Contains($"Loftwick {ExpectedBuild()} starting", log[0]);
        Assert.Contains(log, l => l.Contains("Scene 'Shell' loaded"));
        Assert.Equal(ExpectedBuild(), Sh(exec, ["--version"], env).Trim());

        var dataFolder = Path.Combine(dataHome, "loftwick");
        var stateFolder = Path.Combine(Home, "state", "loftwick");
        var uninstall = Path.Combine(dataHome, "loftwick-app", "uninstall.sh");
        Sh(uninstall, [], env);
        // The closing slash matters: without it data/loftwick would also match data/loftwick-app,
        // the program's own folder, and leftovers there would pass unnoticed.
        Assert.All(FilesUnder(Home), f => Assert.True(f.StartsWith(dataFolder + "/") || f.StartsWith(stateFolder + "/"), f));
        Assert.True(File.Exists(Path.Combine(dataFolder, DataFolder.PreferencesFile)), "the saved games stay");

        // installed again, then purged from a shell whose XDG variables differ from the install's: the install's
        // folders go, and so does every folder the first install made
        Sh(Path.Combine(release, "install.sh"), [], env);
        // Null removes both variables from the child, while HOME stays. The uninstaller can then
        // find the data folder only from what the install recorded or left behind, not from the
        // shell that calls it.
        var otherShell = new Dictionary<string, string?>(env) { ["XDG_DATA_HOME"] = null, ["XDG_STATE_HOME"] = null };
        var purged = Sh(uninstall, ["--purge"], otherShell);
        Assert.Contains($"Deleted {dataFolder}", purged);
        // Files and folders are both listed, hidden ones included, so even an empty folder such as
        // .local would fail. Only the state folder made before the install may remain, and it must
        // be empty.
        Assert.Equal([Path.Combine(Home, "state")],
            Directory.EnumerateFileSystemEntries(Home, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }));

        // This comes last because a skip ends the test: thrown earlier, it would hide the checks
        // that need no extra tool.
        Skip.If(skipped.Count > 0, "not checked, the tool is not installed: " + string.Join(", ", skipped));
    }

    [SkippableFact]
    public void The_debian_package_passes_lintian()
    {
        var skipped = new List<string>();
        // RequireTool goes first because in CI it turns a missing tool into a failure, before the
        // skip below can hide it. Deb is read only after that, as reading it may start the whole
        // build.
        var lintian = RequireTool("lintian", skipped);
        Skip.If(lintian == null, "lintian is not installed (apt-get install lintian)");
        Skip.If(_release.Deb == null, "dpkg-deb is not installed; no package was built");
        var (code, output) = ReleaseBuild.Run(lintian!, ["--fail-on", "error,warning", "--tag-display-limit", "0", _release.Deb!], _root);
        Assert.True(code == 0, output);
    }

    [SkippableFact]
    public void The_debian_package_installs_runs_headless_and_is_removed()
    {
        var apt = ReleaseBuild.FindOnPath("apt-get");
        // The package goes into the running system, not into the temporary root, hence the need
        // for root. Elsewhere that is a reason to skip, but in CI it is a failure, so the test
        // cannot silently stop running there.
        var canInstall = apt != null && Environment.UserName == "root";
        if (!canInstall && ReleaseBuild.IsCi) Assert.Fail("CI runs as root with apt-get: the package must be installed there.");
        Skip.IfNot(canInstall, "installing a package needs root and apt-get");
        Skip.If(_release.Deb == null, "dpkg-deb is not installed; no package was built");
        var aptEnv = new Dictionary<string, string?> { ["DEBIAN_FRONTEND"] = "noninteractive" };
        // The install is inside the try so that the purge also runs after a half-finished install
        // or a failed assertion.
        try
        {
            // apt waits up to 180 seconds for another process's package lock. That is 3 of the 4
            // minutes Run allows by default, so a longer lock timeout needs a longer limit there
            // too.
            ReleaseBuild.Sh(apt!, ["install", "-y", "-qq", "--no-install-recommends", "-o", "DPkg::Lock::Timeout=180", _release.Deb!], _root, aptEnv);
            foreach (var file in new[]
                     {
                         "/usr/games/loftwick", "/usr/lib/loftwick/Loftwick", $"/usr/share/applications/{AppId}.desktop",
                         $"/usr/share/metainfo/{AppId}.metainfo.xml", $"/usr/share/icons/hicolor/512x512/apps/{AppId}.png",
                         $"/usr/share/icons/hicolor/scalable/apps/{AppId}.svg", "/usr/share/man/man6/loftwick.6.gz",
                     })
                Assert.True(File.Exists(file), file + " is not installed");
            Assert.False(File.Exists("/usr/lib/loftwick/install-manifest.txt"), "dpkg owns the files; no manifest of our own");

            var env = PlayerEnvironment();
            Directory.CreateDirectory(Home);
            Sh("/usr/games/loftwick", ["--headless", "--frames", "20", "--data-dir", Path.Combine(_root, "data")], env);
            Assert.Equal(ExpectedBuild(), Sh("/usr/games/loftwick", ["--version"], env).Trim());
        }
        finally
        {
            // Run is used instead of Sh because an assertion thrown here would replace the failure
            // that came out of the try. The exit code is dropped, and the two checks below
            // establish that the package is gone.
            ReleaseBuild.Run(apt!, ["purge", "-y", "-qq", "-o", "DPkg::Lock::Timeout=180", "loftwick"], _root, aptEnv);
        }
        Assert.False(Directory.Exists("/usr/lib/loftwick"));
        Assert.False(File.Exists("/usr/games/loftwick"));
    }

    [SkippableFact]
    public void Two_builds_of_one_commit_give_the_same_archive_with_its_checksums()
    {
        var repo = ReleaseBuild.RepositoryRoot();
        // With --no-build both calls pack the binaries already built in the tests' own
        // configuration (bin/Release/net10.0 gives Release), so the comparison is about packing,
        // not compiling. The result is the script's last non-empty line, the archive's path.
        string BuildInto(string dir) => ReleaseBuild.Sh(Path.Combine(repo, "packaging", "build-release.sh"),
                ["--framework-dependent", "--configuration", BuildConfiguration(), "--no-build", "--out", Path.Combine(_root, dir)], _root)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).Last().Trim();

        var first = BuildInto("one");
        Thread.Sleep(1100); // files written a second later still pack to the same bytes
        var second = BuildInto("two");

        Assert.Equal(File.ReadAllBytes(first), File.ReadAllBytes(second));
        var sums = File.ReadAllText(Path.Combine(_root, "one", "SHA256SUMS"));
        ReleaseBuild.Sh("sha256sum", ["--quiet", "--strict", "-c", "SHA256SUMS"], Path.Combine(_root, "one"));
        Assert.Contains(Path.GetFileName(first), sums);
        var listing = ReleaseBuild.Sh("tar", ["--numeric-owner", "--full-time", "-tvzf", first], _root)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Numeric owner and group must both be 0, so that the building user's ids do not reach the
        // archive.
        Assert.All(listing, l => Assert.Contains(" 0/0 ", l));
        // Split on spaces, a listing line holds mode, owner, size, date, time and name as fields 0
        // to 5. The range 3..5 takes date and time, and a single distinct pair means that all
        // entries carry the same timestamp.
        Assert.Single(listing.Select(l => string.Join(' ', l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[3..5])).Distinct());
        Assert.Contains(listing, l => l.EndsWith("/SHA256SUMS", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void The_menu_entry_and_the_metainfo_speak_every_language_and_name_each_release()
    {
        var repo = ReleaseBuild.RepositoryRoot();
        var entryFile = Path.Combine(repo, "packaging", "share", AppId + ".desktop");
        // Lines without "=", such as group headings, are dropped, and the rest are cut at the
        // first "=": Comment[fr]=a=b gives the key Comment[fr] and the value a=b. ToDictionary
        // throws on a repeated key, so the file may set each key only once.
        var entry = File.ReadAllLines(entryFile).Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
        Assert.Equal("true", entry["SingleMainWindow"]);
        Assert.Equal(WindowIcon.ThemeName, entry["Icon"]);
        // The output is parsed whole, with the error stream mixed in, so a stray message from the
        // script would break the XML.
        var metainfo = XDocument.Parse(ReleaseBuild.Sh(Path.Combine(repo, "packaging", "write-metainfo.sh"), [], repo));
        var component = metainfo.Root!;
        Assert.Equal(AppId, component.Element("id")!.Value);
        foreach (var lang in Languages)
        {
            using var texts = JsonDocument.Parse(File.ReadAllText(Path.Combine(repo, "content", "lang", lang + ".json")));
            var tagline = texts.RootElement.GetProperty("home.tagline").GetString()!;
            // The game's text is the source, and the packaging must repeat it with a capital first
            // letter: "build it" is expected as "Build it". Scripts without capitals stay as they
            // are. A changed tagline must therefore be carried into the menu entry and the
            // metainfo as well.
            var expected = char.ToUpper(tagline[0], System.Globalization.CultureInfo.GetCultureInfo(lang)) + tagline[1..];
            Assert.Equal(expected, entry[$"Comment[{lang}]"]);
            Assert.Equal("Loftwick", entry[$"Name[{lang}]"]);
            // The cast yields null for a summary without xml:lang, so the untranslated one is
            // passed over instead of throwing. Single also rejects a language given twice.
            Assert.Equal(expected, component.Elements("summary").Single(s => (string?)s.Attribute(XNamespace.Xml + "lang") == lang).Value);
        }

        // Only second-level headings count: "### " has a third "#" where the space is expected.
        // Each one except Unreleased must have a release element, so three version headings call
        // for three releases.
        var headings = File.ReadAllLines(Path.Combine(repo, "CHANGELOG.md")).Where(l => l.StartsWith("## ", StringComparison.Ordinal) && l != "## Unreleased").ToList();
        var releases = component.Element("releases")!.Elements("release").ToList();
        Assert.Equal(headings.Count, releases.Count);
        // The first release must be the current version, so the metainfo lists the newest first
        // and a version bump needs its changelog heading.
        Assert.Equal(GameVersion.Text, releases[0].Attribute("version")!.Value);
        Assert.NotEmpty(releases[0].Descendants("li"));
        // Only the file name of the image's address is used, to find the picture in
        // packaging/screenshots. The declared width and height must match its PNG header, so a
        // retaken screenshot of another size needs new attributes.
        foreach (var image in component.Descendants("image"))
        {
            var file = Path.Combine(repo, "packaging", "screenshots", Path.GetFileName(image.Value));
            Assert.Equal(((int)image.Attribute("width")!, (int)image.Attribute("height")!), PngSize(file));
        }
        Assert.Equal("0 0 256 256", XDocument.Load(Path.Combine(repo, "packaging", "share", AppId + ".svg")).Root!.Attribute("viewBox")!.Value);

        var skipped = new List<string>();
        ValidateEntry(entryFile, skipped);
        // The validator takes a file, so the parsed document is saved into the temporary root
        // first.
        var written = Path.Combine(_root, AppId + ".metainfo.xml");
        metainfo.Save(written);
        ValidateMetainfo(written, skipped);
        Skip.If(skipped.Count > 0, "not checked, the tool is not installed: " + string.Join(", ", skipped));
    }

    /// <summary>
    /// Exit code 2 is the script's answer to wrong usage, told apart from other failures. The first
    /// case is why the reproducible build test passes --framework-dependent along with --no-build.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--no-build" }, "add --framework-dependent")]
    [InlineData(new[] { "--deb", "--framework-dependent" }, "self-contained")]
    [InlineData(new[] { "--colour" }, "unknown option")]
    public void The_release_script_refuses_a_bad_command_line(string[] args, string message)
    {
        var (code, output) = ReleaseBuild.Run(Path.Combine(ReleaseBuild.RepositoryRoot(), "packaging", "build-release.sh"), args, _root);
        Assert.Equal(2, code);
        Assert.Contains(message, output);
    }

    /// <summary>"1.0.0+abc1234": the version and the commit the program was built from (the version alone without git).</summary>
    private static string ExpectedBuild()
    {
        // A nonzero exit, as in a folder that is not a git checkout, falls back to the version
        // alone. Git may print more than 7 digits where 7 would be ambiguous.
        var (code, commit) = ReleaseBuild.Run("git", ["-C", ReleaseBuild.RepositoryRoot(), "rev-parse", "--short=7", "HEAD"], ReleaseBuild.RepositoryRoot());
        return code == 0 ? $"{GameVersion.Text}+{commit.Trim()}" : GameVersion.Text;
    }

    /// <summary>
    /// The player's session: the empty home with its own XDG folders, a PATH that holds no dotnet (and no
    /// DOTNET_ROOT), a silent sound device. CI runs as root, which the per-user installer is told is meant.
    /// </summary>
    private Dictionary<string, string?> PlayerEnvironment()
    {
        var bin = Path.Combine(_root, "path-without-dotnet");
        // A second call in the same test reuses the folder of links and the sound configuration.
        if (!Directory.Exists(bin))
        {
            Directory.CreateDirectory(bin);
            // Leaving out a whole system folder would also lose tar, man and the shell, so one
            // folder of links stands in for them all, with only dotnet missing.
            foreach (var dir in new[] { "/usr/local/sbin", "/usr/local/bin", "/usr/sbin", "/usr/bin", "/sbin", "/bin" })
            {
                if (!Directory.Exists(dir)) continue;
                foreach (var tool in Directory.EnumerateFileSystemEntries(dir))
                {
                    var link = Path.Combine(bin, Path.GetFileName(tool));
                    // The first folder to offer a name wins, as it would on a PATH. The existence
                    // checks also stop CreateSymbolicLink from throwing on a repeated name, which
                    // is common where /bin is itself a link to /usr/bin.
                    if (Path.GetFileName(tool) != "dotnet" && !File.Exists(link) && !Directory.Exists(link)) File.CreateSymbolicLink(link, tool);
                }
            }
            File.WriteAllText(Path.Combine(_root, "asound.conf"), "pcm.!default { type null }\n");
        }
        // These are laid over the inherited environment, so whatever is not named here or removed
        // below still reaches the player's programs. The launcher's folder comes first on PATH,
        // which is also how man finds the page.
        var env = new Dictionary<string, string?>
        {
            ["HOME"] = Home,
            ["PATH"] = $"{Path.Combine(Home, ".local", "bin")}:{bin}",
            ["XDG_DATA_HOME"] = Path.Combine(Home, "data"),
            ["XDG_STATE_HOME"] = Path.Combine(Home, "state"),
            ["XDG_CONFIG_HOME"] = Path.Combine(Home, "config"),
            ["XDG_CACHE_HOME"] = Path.Combine(Home, "cache"),
            ["LOFTWICK_INSTALL_AS_ROOT"] = "1",
            ["ALSA_CONFIG_PATH"] = Path.Combine(_root, "asound.conf"),
        };
        // A null makes Run remove the variable, so DOTNET_ROOT and its kin cannot lead the program
        // to an installed runtime.
        foreach (var k in Environment.GetEnvironmentVariables().Keys.Cast<string>().Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal)))
            env[k] = null;
        // The lookup is made by a shell under the finished environment, so a dotnet that slipped
        // in under the links is caught before a test can pass because of it.
        var found = ReleaseBuild.Run("/bin/sh", ["-c", "command -v dotnet || true"], _root, env).Output.Trim();
        Assert.True(found.Length == 0, "dotnet is still on the player's PATH: " + found);
        return env;
    }

    private string Sh(string file, string[] args, IReadOnlyDictionary<string, string?> env, string? workDir = null) =>
        ReleaseBuild.Sh(file, args, workDir ?? _root, env);

    /// <summary>The tool on PATH; missing, it is noted as skipped, except in CI, where every tool must be there.</summary>
    private static string? RequireTool(string exe, List<string> skipped)
    {
        var path = ReleaseBuild.FindOnPath(exe);
        // The failure must come before the tool is noted as skipped, since a skip would let CI
        // pass without the check.
        if (path == null && ReleaseBuild.IsCi) Assert.Fail($"{exe} must be installed in CI (see .ci/run).");
        if (path == null) skipped.Add(exe);
        return path;
    }

    // Keys of the entry format's version 1.5, which validators before 0.27 (Debian 12's) do not know yet.
    private static readonly string[] NewerFormatErrors =
        ["value \"1.5\" for key \"Version\" in group \"Desktop Entry\" is not a known version", "file contains key \"SingleMainWindow\""];

    private void ValidateEntry(string entry, List<string> skipped)
    {
        if (RequireTool("desktop-file-validate", skipped) is not { } validator) return;
        // The exit code is ignored because the tolerated complaints may set it too. Instead each
        // output line must contain one of the known fragments, and any other line fails the test.
        var (_, output) = ReleaseBuild.Run(validator, [entry], _root);
        var problems = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !NewerFormatErrors.Any(l.Contains)).ToList();
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    private void ValidateMetainfo(string file, List<string> skipped)
    {
        if (RequireTool("appstreamcli", skipped) is not { } appstream) return;
        // With --no-net the result does not depend on a connection, so addresses in the metainfo
        // are not looked up.
        var (code, output) = ReleaseBuild.Run(appstream, ["validate", "--no-net", "--explain", file], _root);
        Assert.True(code == 0, output);
    }

    // bin/<configuration>/net10.0/: the configuration the program under test was built in
    private static string BuildConfiguration() =>
        new DirectoryInfo(AppContext.BaseDirectory.TrimEnd('/')).Parent!.Name;

    /// <summary>
    /// By default enumeration skips hidden entries, which on Unix are names starting with a dot, so
    /// files under .local would go unseen. Setting AttributesToSkip to 0 includes them.
    /// </summary>
    private static List<string> FilesUnder(string dir) =>
        Directory.EnumerateFiles(dir, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }).ToList();

    private static (int, int) PngSize(string file)
    {
        var b = File.ReadAllBytes(file);
        Assert.True(b.Length > 24 && b[1] == 'P' && b[2] == 'N' && b[3] == 'G', file + " is not a PNG");
        // The header chunk puts the width in bytes 16 to 19 and the height in 20 to 23, highest
        // byte first: 0, 0, 1, 0 is 1 << 8 = 256. The length check above keeps index 23 in range.
        return ((b[16] << 24) | (b[17] << 16) | (b[18] << 8) | b[19], (b[20] << 24) | (b[21] << 16) | (b[22] << 8) | b[23]);
    }

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind, so that cleaning up does not fail a test
        // that passed.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
