/*
 * Checks the packaged systemd files against the tool and the code that read them. Each unit is
 * copied to a temporary folder with its program path replaced, then passed to systemd-analyze
 * twice, once for correctness and once for its exposure rating. The example environment file is
 * compared with the properties of ServerSettings by reflection, which needs no systemd.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Loftwick.Server.Core;

namespace Loftwick.Server.Tests;

/// <summary>The systemd units of packaging/server, checked by systemd's own tool where it exists.</summary>
public sealed class UnitFileTests
{
    /// <summary>
    /// Null when neither path exists, which makes the unit test skip.
    /// </summary>
    private static string? Tool() =>
        new[] { "/usr/bin/systemd-analyze", "/bin/systemd-analyze" }.FirstOrDefault(File.Exists);

    private static (int Code, string Output) Run(string tool, string folder, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both pipes must be drained at the same time. If one were read to its end first, the tool
        // could block on the other once it is full, and neither side would go on.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, errors + output.Result);
    }

    /// <summary>
    /// The template file with "@" is checked through an instance named "a", since a template needs
    /// an instance name to become a unit.
    /// </summary>
    [SkippableTheory]
    [InlineData("loftwick-server.service", "loftwick-server.service")]
    [InlineData("loftwick-server@.service", "loftwick-server@a.service")]
    public void The_units_verify_without_a_complaint_and_rate_3_0_or_better(string file, string unit)
    {
        var tool = Tool();
        Skip.If(tool is null || OperatingSystem.IsWindows(), "systemd-analyze is not installed");
        // Skip.If has already thrown on Windows; this plain check is the form the platform
        // analyzer understands for the Unix-only call below.
        if (OperatingSystem.IsWindows()) return;
        // The program is not installed here: the same unit with its ExecStart pointing at a stand-in.
        var folder = Directory.CreateTempSubdirectory("loftwick-units-").FullName;
        try
        {
            var program = Path.Combine(folder, "Loftwick.Server");
            File.WriteAllText(program, "#!/bin/sh\n");
            // Verifying complains about an ExecStart that is not executable.
            File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var text = File.ReadAllText(Repository.PathOf("packaging", "server", file));
            Assert.Contains("\nType=notify\n", text);
            // Guards the Replace below, which would change nothing, and say nothing, if the path
            // were written differently.
            Assert.Contains("\nExecStart=/opt/loftwick-server/Loftwick.Server\n", text);
            File.WriteAllText(Path.Combine(folder, file), text.Replace("/opt/loftwick-server/Loftwick.Server", program));

            var (verified, complaints) = Run(tool!, folder, "verify", Path.Combine(folder, unit));
            // The tool can print a warning and still exit with 0, so its output must be empty too.
            Assert.True(verified == 0 && complaints.Trim().Length == 0, complaints);
            // The threshold is given in tenths: 30 means 3.0. Offline mode rates the file itself,
            // not a loaded unit.
            var (rated, rating) = Run(tool!, folder, "security", "--offline=yes", "--threshold=30", Path.Combine(folder, unit));
            Assert.True(rated == 0, rating);
            // If the rating line is not found, the empty group makes Parse throw, so changed
            // wording fails the test.
            var level = double.Parse(Regex.Match(rating, @"exposure level for \S+: ([0-9.]+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(level, 0, 3.0);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void The_environment_file_example_names_only_real_settings()
    {
        // Cuts each line down to the property name: with a section called ScoreServer,
        // "ScoreServer__TrustedProxies__0=x" gives "TrustedProxies". Lines that start with "#" are
        // passed over.
        var names = File.ReadAllLines(Repository.PathOf("packaging", "server", "server.env.example"))
            .Where(l => l.StartsWith(ServerSettings.SectionName + "__", StringComparison.Ordinal))
            .Select(l => l[(ServerSettings.SectionName.Length + 2)..].Split('=', '_')[0]).ToList();
        // Assert.All passes on an empty list, so an example without settings has to fail here.
        Assert.NotEmpty(names);
        Assert.All(names, n => Assert.NotNull(typeof(ServerSettings).GetProperty(n)));
    }
}
