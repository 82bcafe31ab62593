/*
 * Runs the release script at most once, when a test first reads Archive or Deb, and holds both
 * resulting paths in one Lazy for the tests that share this fixture. The build goes through Run,
 * the static process runner that tests also call directly or through Sh, which adds the demand for
 * exit code zero. The outputs lie under Folder, so both paths are good only until Dispose deletes
 * it.
 */
using System.Diagnostics;
using System.Text;

namespace Loftwick.Desktop.Tests;

/// <summary>
/// The release the player gets, built once for all the release tests: the self-contained archive from the
/// release script (about a minute) and, where dpkg-deb exists, the Debian package built from it.
/// </summary>
public sealed class ReleaseBuild : IDisposable
{
    /// <summary>
    /// In this mode one thread builds while others wait, and an exception is cached too: a failed
    /// build is rethrown to later readers instead of costing another ten minutes.
    /// </summary>
    private readonly Lazy<(string Archive, string? Deb)> _built;

    public ReleaseBuild() => _built = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    public string Folder { get; } = Directory.CreateTempSubdirectory("loftwick-release-build-").FullName;

    public string Archive => _built.Value.Archive;

    /// <summary>The Debian package, or null where dpkg-deb is not installed.</summary>
    public string? Deb => _built.Value.Deb;

    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "packaging", "build-release.sh"))) return d.FullName;
        throw new InvalidOperationException("The repository's packaging/ folder is not above " + AppContext.BaseDirectory);
    }

    public static string? FindOnPath(string exe) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
        .Select(d => Path.Combine(d, exe)).FirstOrDefault(File.Exists);

    /// <summary>Runs a command to its end (at most <paramref name="minutes"/>), returning its exit code and its output and errors together.</summary>
    public static (int Code, string Output) Run(string file, IEnumerable<string> args, string workDir,
        IReadOnlyDictionary<string, string?>? env = null, double minutes = 4)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workDir };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child inherits this process's environment; these entries only change it, and a null
        // value removes the variable.
        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        var output = new StringBuilder();
        // The two streams are read on separate threads, hence the lock. Null data marks the end of
        // a stream.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(TimeSpan.FromMinutes(minutes)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{file} did not finish in {minutes} minutes:\n{output}");
        }
        // The timed wait can return before the last lines have been delivered; this one also waits
        // for both readers to reach their end.
        p.WaitForExit();
        lock (output) return (p.ExitCode, output.ToString());
    }

    public static string Sh(string file, IEnumerable<string> args, string workDir, IReadOnlyDictionary<string, string?>? env = null)
    {
        // The arguments are walked twice, for the run and for the message, so a lazy sequence is
        // fixed first.
        var list = args.ToList();
        var (code, output) = Run(file, list, workDir, env);
        Assert.True(code == 0, $"{file} {string.Join(' ', list)} exited {code}:\n{output}");
        return output;
    }

    private (string, string?) Build()
    {
        var withDeb = FindOnPath("dpkg-deb") != null;
        var args = new List<string> { "--out", Path.Combine(Folder, "dist") };
        if (withDeb) args.Add("--deb");
        var (code, output) = Run(Path.Combine(RepositoryRoot(), "packaging", "build-release.sh"), args, Folder, minutes: 10);
        Assert.True(code == 0, $"build-release.sh exited {code}:\n{output}");
        // The script must print the archive's path as its last non-empty line, with nothing after
        // it on either stream.
        var archive = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last().Trim();
        var deb = withDeb ? Directory.GetFiles(Path.Combine(Folder, "dist"), "*.deb").Single() : null;
        return (archive, deb);
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
