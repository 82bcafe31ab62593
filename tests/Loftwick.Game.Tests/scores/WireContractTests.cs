using System.Net;
using Loftwick.Engine.Input;
using Loftwick.Game.Core;
using Loftwick.Game.Lang;
using Loftwick.Game.Levels.Play;
using Loftwick.Game.Scenes;
using Loftwick.Game.Scores;
using Wire = Loftwick.Server.Scores.ScoreProtocol;

namespace Loftwick.Game.Tests.Scores;

/// <summary>
/// The game's requests, built by its own screens, against our real server: each side keeps its own copy of
/// the wire contract, so this fails when either changes alone.
/// </summary>
[Collection("Game")]
public sealed class WireContractTests : InProcessServerTests
{
    /// <summary>Passes every request on to the server and keeps what went and what came back.</summary>
    private sealed class Recorder() : DelegatingHandler(new SocketsHttpHandler())
    {
        public List<(string Path, string[] Fields, HttpStatusCode Status, string Reply)> Calls { get; } = new();

        /// <summary>The last request and its reply, for a failure's message.</summary>
        public string Last { get { lock (Calls) return Calls.Count == 0 ? "no request" : $"{Calls[^1].Path} {(int)Calls[^1].Status} {Calls[^1].Reply}"; } }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            var form = request.Content == null ? "" : await request.Content.ReadAsStringAsync(ct);
            var response = await base.SendAsync(request, ct);
            var reply = await response.Content.ReadAsStringAsync(ct);
            var fields = form.Split('&', StringSplitOptions.RemoveEmptyEntries).Select(p => WebUtility.UrlDecode(p.Split('=')[0])).ToArray();
            lock (Calls) Calls.Add((request.RequestUri!.AbsolutePath, fields, response.StatusCode, reply));
            // the body was read here; the game reads its own copy
            response.Content = new StringContent(reply);
            return response;
        }
    }

    // each reply holds every save before it, whatever the time between them
    protected override void ConfigureServer(Loftwick.Server.Core.ServerSettings settings) => settings.RankingCacheSeconds = 0;

    [Fact]
    public void Every_request_the_game_sends_is_one_the_server_reads_and_every_reply_is_one_the_game_reads()
    {
        var recorder = new Recorder();
        // two players, so the replies carry the record separator as well as the field separator
        using (var kit = Player(recorder, "kit-device-0001"))
        {
            // empty boards (the daily one read after the save): the server's "nothing" is the game's
            var ranking = OpenRanking(kit, recorder);
            Assert.Null(ranking.DataLine);
            Save(kit, recorder, "Kit", 900);
            var daily = OpenDaily(kit, recorder);
            Assert.Empty(daily.Board);
            Assert.Single(WinDaily(kit, recorder, daily).Board);
        }

        using var ann = Player(recorder, "ann-device-0002");
        // a save from the submission panel: the server's confirmation is the one the game waits for
        Save(ann, recorder, "Ann", 800);
        // the ranking: each record's fields, ranks and own device read
        var lines = OpenRanking(ann, recorder).DataLine!;
        Assert.Equal(2, lines.Length);
        var own = Assert.Single(lines, l => RankingReply.IsOwn(l, "ann-device-0002"));
        Assert.True(RankingReply.CarriesRanks(lines), own);
        Assert.Equal(("800", "Ann", 2), (RankingReply.Fields(own)[0], RankingReply.Fields(own)[1], RankingReply.Rank(own, 0)));
        Assert.Equal(("900", "Kit"), (RankingReply.Fields(lines[0])[0], RankingReply.Fields(lines[0])[1]));
        // the daily board with both wins, the own one marked
        var board = WinDaily(ann, recorder, OpenDaily(ann, recorder)).Board;
        Assert.Equal(2, board.Count);
        Assert.Equal("Ann", Assert.Single(board, r => r.Mine).Name);

        List<(string Path, string[] Fields, HttpStatusCode Status, string Reply)> calls;
        lock (recorder.Calls) calls = recorder.Calls.ToList();
        foreach (var (path, fields, status, reply) in calls)
        {
            Assert.True(Wire.FormFields.TryGetValue(path, out var read), $"the game posts to {path}, which the server does not serve");
            Assert.True(status == HttpStatusCode.OK, $"{path}: {(int)status} {reply}");
            Assert.Equal(read.Order(), fields.Order());
        }
        // every form the server reads was sent, and the save's reply is the confirmation both sides name
        Assert.Equal(Wire.FormFields.Keys.Order(), calls.Select(c => c.Path).Distinct().Order());
        Assert.Contains(calls, c => c.Path == ScoreProtocol.SavePath && c.Reply == ScoreProtocol.SavedPrefix + "800");
    }

    private GameRig Player(Recorder recorder, string device)
    {
        var app = GameRig.ForApp(settings: new GameSettings { ScoreServerUrl = Server.BaseAddress.ToString() }, web: recorder,
            device: DeviceInfo.ForTests(device));
        PrefCodec.SetFlag(app.Prefs, PrefKeys.IsPolicyAccepted, true);
        app.Load(HomeScene.Name);
        return app;
    }

    private static ScoreUI OpenRanking(GameRig app, Recorder recorder)
    {
        app.Load(RankingScene.Name);
        var ranking = app.World.FindFirst<ScoreUI>()!;
        app.StepUntil(() => ranking.AllClickEvent || ranking.ResponseFail, "the ranking");
        Assert.False(ranking.ResponseFail, "the ranking reply did not read: " + recorder.Last);
        return ranking;
    }

    private static void Save(GameRig app, Recorder recorder, string name, int score)
    {
        app.HomeWithNewBest(score);
        app.Host.Tap("NameText");
        app.Host.Type(name);
        app.Host.PressKey(Key.Enter);
        app.StepUntil(() => app.Text("NoticeBoardText") is var notice && (notice == Texts.Get("submit.success") || notice == Texts.Get("submit.failure")),
            "the save's reply");
        Assert.True(app.Prefs.GetString(PrefKeys.PendingScore) == "", $"the save of {name} is not confirmed: {recorder.Last}");
    }

    private static DailyScreen OpenDaily(GameRig app, Recorder recorder)
    {
        if (app.Scene != DailyScene.Name) app.Load(DailyScene.Name);
        var daily = app.World.FindFirst<DailyScreen>()!;
        app.StepUntil(() => daily.BoardLoaded || daily.BoardStatus?.Text == Texts.Get(DailyScreen.OfflineKey), "the daily board");
        Assert.True(daily.BoardLoaded, "the daily board did not load: " + recorder.Last);
        return daily;
    }

    /// <summary>Plays today's level to a win; back on the daily screen, the win is sent and the board read again.</summary>
    private static DailyScreen WinDaily(GameRig app, Recorder recorder, DailyScreen daily)
    {
        var puzzle = daily.Puzzle!;
        app.Click("DailyPlay");
        app.PlayMoves(puzzle.Layout, puzzle.Solution.Moves);
        app.StepUntil(() => app.Scene == DailyScene.Name, "the way back to the daily screen");
        return OpenDaily(app, recorder);
    }
}
