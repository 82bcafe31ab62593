/*
 * Checks which addresses UrlOpener accepts and how it judges the command that should open them.
 * Both tests compare the value Open returns with the log, so the caller's answer and the logged
 * message have to agree.
 */
using Loftwick.Desktop.Services;
using Loftwick.Engine.Logging;

namespace Loftwick.Desktop.Tests;

public sealed class UrlOpenerTests
{
    [Theory]
    [InlineData("https://store.example.com/apps/loftwick", true)]
    [InlineData("http://www.example.com/links/friendlink.aspx?id=1001", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("store.example.com/app", false)]
    [InlineData("", false)]
    [InlineData("https://", false)]
    public void Only_web_addresses_are_opened(string url, bool opened)
    {
        using var log = new LogCapture();
        // With the command "log" an accepted address is only written to the log as not opened, yet
        // Open returns true; a refused one must not leave that line.
        Assert.Equal(opened, new UrlOpener("log").Open(url));
        Assert.Equal(opened, log.Lines.Any(l => l.StartsWith("Open ", StringComparison.Ordinal) && l.Contains("not opened")));
        if (!opened) Assert.True(log.Contains("only http and https addresses are opened"));
    }

    // an opener that is missing, or that gives up at once (no browser behind it), has not opened the page
    [Theory]
    [InlineData("/nonexistent/loftwick-no-browser", false, "is not available")]
    [InlineData("false", false, "ended with code 1")]
    [InlineData("true", true, "Opened https://store.example.com/app")]
    public void A_browser_command_that_is_missing_or_fails_at_once_is_reported_as_not_opened(string command, bool opened, string logged)
    {
        // The commands "true" and "false" end at once with codes 0 and 1, so a quick end counts as
        // failure only when the code is not 0.
        using var log = new LogCapture();
        Assert.Equal(opened, new UrlOpener(command).Open("https://store.example.com/app"));
        Assert.True(log.Contains(logged), string.Join("\n", log.Lines));
    }
}
