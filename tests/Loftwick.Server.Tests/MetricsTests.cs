/*
 * Drives a server through a known set of requests and checks the numbers its metrics endpoint then
 * reports. FreePort picks a second port, which goes into MetricsUrl so that metrics are served
 * apart from the game endpoints. The saves, rankings and unknown path come first, since the
 * expected request counts are exact sums of them. The test ends by asking each port for a path of
 * the other and expecting 404.
 */
using System.Net;
using System.Net.Sockets;

namespace Loftwick.Server.Tests;

public sealed class MetricsTests
{
    private static int FreePort()
    {
        // Port 0 lets the system choose a free port; the listener is closed on return so the
        // server can bind it.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    [Fact]
    public async Task Metrics_count_requests_refusals_and_boards_on_their_own_port_only()
    {
        var port = FreePort();
        await using var h = await ServerHarness.StartAsync(s =>
        {
            s.MetricsUrl = $"http://127.0.0.1:{port}";
            s.SavesPerDevicePerMinute = 1;
        });
        await h.SaveAsync("device-0001", 500);
        // The limit of one save per minute counts per device, so device-0001 is refused on its
        // second save while device-0003 still gets through.
        using (var refused = await h.PostAsync("/reelcast/games/savescore.aspx", ServerHarness.SaveForm("device-0001", 600)))
            Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        await h.GetAsync("device-0002");
        // A save the boards have not seen: the next ranking catches up with it.
        await h.SaveAsync("device-0003", 400);
        await h.GetAsync("device-0002");
        using (await h.Http.GetAsync("/no/such/path")) { }

        using var scraper = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/") };
        using var scrape = await scraper.GetAsync("/metrics");
        var text = await scrape.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, scrape.StatusCode);
        Assert.StartsWith("text/plain", scrape.Content.Headers.ContentType!.ToString());
        // Two accepted saves, one refused and two rankings give the 2, 1 and 2 below; device-0002
        // saved nothing, so the boards hold 2 players. The line break added to each match keeps
        // "2" from matching "20".
        foreach (var line in new[]
                 {
                     "loftwick_requests_total{endpoint=\"/reelcast/games/savescore.aspx\",status=\"200\"} 2",
                     "loftwick_requests_total{endpoint=\"/reelcast/games/savescore.aspx\",status=\"429\"} 1",
                     "loftwick_requests_total{endpoint=\"/reelcast/games/getscore.aspx\",status=\"200\"} 2",
                     "loftwick_requests_total{endpoint=\"other\",status=\"404\"} 1",
                     "loftwick_rate_limit_refusals_total{endpoint=\"/reelcast/games/savescore.aspx\"} 1",
                     "loftwick_request_duration_seconds_count{endpoint=\"/reelcast/games/getscore.aspx\"} 2",
                     "loftwick_request_duration_seconds_bucket{endpoint=\"/reelcast/games/getscore.aspx\",le=\"+Inf\"} 2",
                     "loftwick_save_queue_depth 0",
                     "loftwick_board_players{game=\"1001\",board=\"day\"} 2",
                     "loftwick_board_players{game=\"1001\",board=\"month\"} 2",
                 })
            Assert.Contains(line + "\n", text);
        Assert.Matches("loftwick_catchup_duration_seconds_count [1-9]", text);
        Assert.Contains("# TYPE loftwick_store_errors_total counter", text);

        // Never on the players' port, and nothing else on the metrics' one.
        using (var onPublic = await h.Http.GetAsync("/metrics")) Assert.Equal(HttpStatusCode.NotFound, onPublic.StatusCode);
        using (var gameOnMetrics = await scraper.GetAsync("/healthz")) Assert.Equal(HttpStatusCode.NotFound, gameOnMetrics.StatusCode);
    }
}
