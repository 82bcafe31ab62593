/*
 * Checks the order in which DataFolder.Resolve picks a folder, using a dictionary as the
 * environment so that the machine's own variables play no part; a blank option counts as none
 * given.
 */
using Loftwick.Desktop.Hosting;

namespace Loftwick.Desktop.Tests;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("/tmp/mine", "/xdg", "/home/ann", "/tmp/mine")]
    [InlineData(null, "/xdg", "/home/ann", "/xdg/loftwick")]
    [InlineData(null, "relative/xdg", "/home/ann", "/home/ann/.local/share/loftwick")] // a relative XDG value is ignored
    [InlineData(null, "", "/home/ann", "/home/ann/.local/share/loftwick")]
    [InlineData(" ", null, "/home/bo", "/home/bo/.local/share/loftwick")]
    public void The_data_folder_comes_from_the_option_then_xdg_then_home(string? option, string? xdg, string home, string expected)
    {
        // An unset variable is stored as null, which the lookup also returns for an absent key.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataFolder.Resolve(option, k => env.GetValueOrDefault(k)));
    }
}
