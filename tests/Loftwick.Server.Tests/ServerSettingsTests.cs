/*
 * Pins how ServerSettings.FromConfiguration turns configuration text into typed settings, with
 * in-memory pairs in place of files. A value that does not convert must stop the load with an
 * exact message, while absent keys fall back to defaults.
 */
using Loftwick.Server.Core;
using Microsoft.Extensions.Configuration;

namespace Loftwick.Server.Tests;

public sealed class ServerSettingsTests
{
    /// <summary>
    /// The message repeats the key as the configuration spells it, so the lower-case "store" comes
    /// back in lower case.
    /// </summary>
    [Theory]
    [InlineData("MaxRecords", "abc", "ScoreServer setting MaxRecords must be a whole number")]
    [InlineData("store", "Host=db;Password=hunter2", "ScoreServer setting store must be Sqlite or Postgres")]
    [InlineData("SqliteFullSync", "maybe", "ScoreServer setting SqliteFullSync must be true or false")]
    [InlineData("RankingCacheSeconds", "soon", "ScoreServer setting RankingCacheSeconds must be a number")]
    public void A_value_that_does_not_convert_is_refused_by_name_without_the_value(string key, string value, string message)
    {
        // MaxBodyBytes is valid here, so only the key under test can cause the refusal.
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["ScoreServer:MaxBodyBytes"] = "2048",
            [$"ScoreServer:{key}"] = value,
        }).Build();

        var error = Assert.Throws<InvalidOperationException>(() => ServerSettings.FromConfiguration(configuration));

        Assert.Equal(message, error.Message);
        // A value may hold a password, as the connection string in the second case does, so the
        // message must not carry it.
        Assert.DoesNotContain(value, error.Message);
    }

    [Fact]
    public void Good_values_are_read_and_missing_ones_keep_their_defaults()
    {
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["ScoreServer:Store"] = "postgres",
            ["ScoreServer:MaxRecords"] = "50",
            ["ScoreServer:TrustedProxies:0"] = "10.0.0.1",
        }).Build();

        var settings = ServerSettings.FromConfiguration(configuration);

        // The lower-case "postgres" still matches the enum name.
        Assert.Equal(StoreKind.Postgres, settings.Store);
        Assert.Equal(50, settings.MaxRecords);
        Assert.Equal(["10.0.0.1"], settings.TrustedProxies);
        // No MaxBodyBytes key was given, so 4096 is the default.
        Assert.Equal(4096, settings.MaxBodyBytes);
    }
}
