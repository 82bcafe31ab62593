/*
 * Checks that a saved score carries the region of the Accept-Language header as its country, or a
 * dash when there is none. Each case saves one score and reads it back.
 */
namespace Loftwick.Server.Tests;

public sealed class CountryTests
{
    [Theory]
    [InlineData("en-GB,en;q=0.9", "GB")]
    [InlineData("zh-Hant-TW", "TW")]
    [InlineData("pt_br", "BR")]
    [InlineData("fr", "-")]
    [InlineData("es-419", "-")]
    [InlineData(null, "-")]
    public async Task The_country_field_comes_from_the_saving_device_s_language_region_or_is_a_dash(string? language, string expected)
    {
        await using var h = await ServerHarness.StartAsync();
        using var request = new HttpRequestMessage(HttpMethod.Post, "/reelcast/games/savescore.aspx")
        {
            Content = new FormUrlEncodedContent(ServerHarness.SaveForm("device-0001", 10)),
        };
        // Sent as plain text, unchecked by the client. The null case sends no header at all.
        if (language is not null) request.Headers.TryAddWithoutValidation("Accept-Language", language);
        using (var response = await h.Http.SendAsync(request)) response.EnsureSuccessStatusCode();

        var record = ServerHarness.Parse(await h.GetAsync("device-0001")).Single();

        // Both fields of the record carry the country.
        Assert.Equal(expected, record[5]);
        Assert.Equal(expected, record[6]);
    }
}
