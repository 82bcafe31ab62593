/*
 * Checks that DeviceInfo keeps one identifier per data folder in a "device-id" file, and that it
 * names a culture's language in English. Repeated ForDataFolder calls on one folder play the part
 * of separate runs.
 */
using System.Globalization;
using Loftwick.Engine.Device;
using Loftwick.Engine.Logging;

namespace Loftwick.Engine.Tests.Device;

public sealed class DeviceInfoTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share a folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lw-device-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The language cases never create the folder; the DirectoryNotFoundException this raises
        // is an IOException and is swallowed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_identifier_is_made_once_kept_across_runs_and_remade_when_the_file_is_damaged()
    {
        var first = DeviceInfo.ForDataFolder(_dir).UniqueId;
        Assert.Equal(first, DeviceInfo.ForDataFolder(_dir).UniqueId);

        File.WriteAllText(Path.Combine(_dir, "device-id"), "../../not an id\n");
        string remade;
        using (var log = new LogCapture())
        {
            remade = DeviceInfo.ForDataFolder(_dir).UniqueId;
            Assert.True(log.Contains("is not usable"), "a replaced identifier should be logged");
        }
        Assert.NotEqual(first, remade);
        Assert.Matches("^[0-9a-f]{32}$", remade);
        // Shows that the replacement was written back and not just returned.
        Assert.Equal(remade, DeviceInfo.ForDataFolder(_dir).UniqueId);
    }

    [Theory]
    [InlineData("ja-JP", "Japanese")]
    [InlineData("ja", "Japanese")]
    [InlineData("en-GB", "English")]
    [InlineData("", "English")]
    public void Language_is_the_english_name_of_the_language(string culture, string expected) =>
        Assert.Equal(expected, DeviceInfo.EnglishLanguage(CultureInfo.GetCultureInfo(culture)));
}
