using System.Diagnostics;
using Loftwick.Engine.Logging;
using Loftwick.Platform.Host;

namespace Loftwick.Desktop.Services;

/// <summary>
/// Opens web addresses in the desktop's browser (xdg-open, no shell in between). Only absolute http and
/// https addresses are opened: an address comes from settings or a server, and must not start programs or
/// open local files. LOFTWICK_URL_OPENER=log only logs the address (tests and CI); another value names the
/// command to run instead of xdg-open.
/// </summary>
public sealed class UrlOpener(string? command = null) : IUrlOpener
{
    public const string EnvironmentVariable = "LOFTWICK_URL_OPENER";

    /// <summary>How long an opener may take to fail before it counts as having opened the page.</summary>
    public const int QuickFailMs = 400;

    public string Command { get; } = string.IsNullOrWhiteSpace(command) ? "xdg-open" : command;

    public static UrlOpener FromEnvironment() => new(Environment.GetEnvironmentVariable(EnvironmentVariable));

    public static bool IsOpenable(string url, out Uri? uri) =>
        Uri.TryCreate(url, UriKind.Absolute, out uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    public bool Open(string url)
    {
        if (!IsOpenable(url, out var uri))
        {
            Log.Warn($"Not opening {LogText.Quote(url)}: only http and https addresses are opened.");
            return false;
        }
        if (Command == "log")
        {
            Log.Info($"Open {uri!.AbsoluteUri} (not opened: {EnvironmentVariable}=log).");
            return true;
        }
        try
        {
            var psi = new ProcessStartInfo(Command) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(uri!.AbsoluteUri);
            using var p = Process.Start(psi);
            if (p == null) return false;
            // With no browser to hand it to, the opener gives up at once with an error; a browser that starts
            // keeps it waiting, or it ends well. A short wait tells the two apart without holding the frame long.
            if (p.WaitForExit(QuickFailMs) && p.ExitCode != 0)
            {
                Log.Warn($"Could not open {uri.AbsoluteUri}: {Command} ended with code {p.ExitCode} (no browser?).");
                return false;
            }
            Log.Info($"Opened {uri.AbsoluteUri} with {Command}.");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warn($"Could not open {uri!.AbsoluteUri}: {Command} is not available ({e.Message}).");
            return false;
        }
    }
}
