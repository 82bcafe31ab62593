using System.Diagnostics;
using Loftwick.Server.Core;

namespace Loftwick.Server.Tests;

/// <summary>The standalone program itself, run as an operator runs it.</summary>
public sealed class ProgramTests
{
    /// <summary>Runs the built server with the arguments; null output when it had not ended within the wait.</summary>
    internal static async Task<(int? Code, string Output, string Errors)> RunAsync(string[] args, int waitSeconds = 30,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Loftwick.Server.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        // Never the test's own folder: a server that did start writes nothing there.
        start.Environment["ScoreServer__DataFolder"] = Directory.CreateTempSubdirectory("loftwick-program-").FullName;
        start.Environment["ASPNETCORE_URLS"] = "http://127.0.0.1:0";
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(waitSeconds));
        try
        {
            await process.WaitForExitAsync(wait.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            return (null, await output, await errors);
        }
        return (process.ExitCode, await output, await errors);
    }

    [Theory]
    [InlineData("--version", "^Loftwick score server \\d+\\.\\d+\\.\\d+\\s*$")]
    [InlineData("--help", "copy-store --from-sqlite PATH")]
    [InlineData("-h", "ASPNETCORE_URLS")]
    public async Task Version_and_help_print_and_exit_without_starting_the_server(string option, string expected)
    {
        var (code, output, errors) = await RunAsync([option]);

        Assert.True(code == 0, $"exit {code?.ToString() ?? "none (still running)"}; {output} {errors}");
        Assert.Matches(expected, output);
        Assert.Contains(ServerVersion.Number, output);
        Assert.DoesNotContain("Now listening", output);
    }

    // A locale the runtime cannot make a culture of aborted the process at its first message lookup (exit 134).
    [Theory]
    [InlineData("LANG", "UTF-8")]
    [InlineData("LC_ALL", "UTF-8")]
    [InlineData("LANG", "x")]
    [InlineData("LANG", "en_US.UTF-8@")]
    public async Task An_unusable_locale_gives_the_invariant_culture_and_the_start_goes_on(string variable, string locale)
    {
        // a setting out of range ends the start at once, after the host is built and its messages looked up
        var (code, output, errors) = await RunAsync([], environment: new Dictionary<string, string>
        {
            [variable] = locale,
            ["ScoreServer__TopRecords"] = "-1",
        });

        Assert.True(code == 2, $"exit {code?.ToString() ?? "none (still running)"}; {output} {errors}");
        Assert.Contains("TopRecords", errors + output);
    }
}
