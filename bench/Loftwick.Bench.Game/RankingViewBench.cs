/*
 * Times the game's ranking screen in a headless world fed a canned web reply. Each run of the loop
 * builds a new world whose web client answers from a fixed body, loads the ranking scene and steps
 * frames until the screen accepts clicks. It then calls the tab handlers directly. Medians of both
 * times are printed against the frame length, with the early runs left out.
 */
using System.Diagnostics;
using System.Net;
using Loftwick.Engine.Device;
using Loftwick.Engine.Hosting;
using Loftwick.Engine.Runtime;
using Loftwick.Game.Core;
using Loftwick.Game.Scenes;
using Loftwick.Game.Scores;

namespace Loftwick.Bench.Game;

/// <summary>
/// The ranking screen on a full reply (1000 records, the server's bound): the frame that parses it and shows
/// the first view, then each tab change, against the 16.7 ms frame.
/// </summary>
internal static class RankingViewBench
{
    private const int Records = 1000;

    /// <summary>
    /// Answers each request with the same body and status 200, already completed, so no network
    /// time enters the figures.
    /// </summary>
    private sealed class Reply(string body) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct) =>
            Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(body) });
    }

    public static void Run()
    {
        var now = DateTime.Now;
        // Scores fall by 7 a record and dates go back half an hour a record, so record 600 lies
        // 300 hours, or 12.5 days, before now. That record carries the world's own device id,
        // which puts the player's line deep in the list.
        var body = string.Join("######", Enumerable.Range(0, Records).Select(i =>
            $"{900000 - i * 7}##Player {i}##{i % 5 + 1}##{i % 10 + 1}##{(i == 600 ? "benchdevice1" : $"device{i:0000}x")}##US##United States##" +
            new DateTimeOffset(now.AddHours(-i * 0.5)).ToString("yyyy-MM-dd'T'HH:mm:sszzz")));
        var firstView = new List<double>();
        var tabs = new List<double>();
        for (var run = 0; run < Smoke.Of(60); run++)
        {
            var world = new EngineWorld(new WorldOptions
            {
                RandomSeed = 1,
                Web = new Loftwick.Engine.Net.WebClient(handler: new Reply(body)),
                Device = DeviceInfo.ForTests("benchdevice1"),
            });
            world.Services.Set(new GameSettings { ScoreServerUrl = "http://bench.test" });
            world.Scenes.Register(RankingScene.Name, RankingScene.Build);
            world.Scenes.Register("Home", _ => { });
            world.Scenes.LoadNow(RankingScene.Name);
            var host = new HeadlessHost(world);
            var screen = world.FindFirst<ScoreUI>()!;
            var worst = 0.0;
            // Ten frames at most. The slowest one is kept, because the frame in which the reply is
            // taken in is not known beforehand.
            for (var f = 0; f < 10 && !screen.AllClickEvent; f++)
            {
                var t0 = Stopwatch.GetTimestamp();
                host.Step();
                worst = Math.Max(worst, Timing.Ms(Stopwatch.GetTimestamp() - t0));
            }
            // A failed or partly read reply would give flattering times, so it ends the bench
            // instead.
            if (!screen.AllClickEvent || screen.ResponseFail || screen.DataLine?.Length != Records)
                throw new InvalidOperationException("the benchmark reply was not taken in as planned");
            // Five changes are timed together and divided by five, which evens out the cost of the
            // single views.
            var t1 = Stopwatch.GetTimestamp();
            screen.OnWeekClick();
            screen.OnMonthClick();
            screen.ClickOnTopTen();
            screen.OnWeekClick();
            screen.OnMonthClick();
            var each = Timing.Ms(Stopwatch.GetTimestamp() - t1) / 5;
            if (run < 20) continue; // warm-up
            firstView.Add(worst);
            tabs.Add(each);
        }
        var first = Timing.Median(firstView);
        var tab = Timing.Median(tabs);
        Console.WriteLine($"Ranking screen over {Records} records ({firstView.Count} runs, median)");
        Console.WriteLine($"  reply frame (parse, ten strips, first view) {first,8:0.000} ms = {first / Timing.FrameMs:P1} of a frame");
        Console.WriteLine($"  one tab change (view rebuilt from all lines) {tab,8:0.000} ms = {tab / Timing.FrameMs:P1} of a frame");
    }
}
