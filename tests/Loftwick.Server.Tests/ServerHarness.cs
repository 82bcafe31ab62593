/*
 * Hosts one server for one test and speaks the game's form protocol to it. StartAsync makes the
 * folder, the clock and the server; StartOnAsync goes through it and puts a PostgreSQL database
 * underneath when asked. Requests pass through PostAsync, with SaveAsync and GetAsync checking the
 * replies and Parse splitting a ranking into fields. The caller has to dispose the harness, which
 * stops the server before its database and folder are removed.
 */
using System.Net;
using Loftwick.Server.Core;
using Loftwick.Server.Scores;
using Loftwick.Server.Store;

namespace Loftwick.Server.Tests;

/// <summary>A real embedded server (Kestrel on loopback) in a fresh folder, with a hand-moved clock.</summary>
public sealed class ServerHarness : IAsyncDisposable
{
    public const string Game = "1001";

    private ServerHarness(EmbeddedServer server, ManualClock clock, string folder)
    {
        Server = server;
        Clock = clock;
        Folder = folder;
        Http = new HttpClient { BaseAddress = server.BaseAddress };
    }

    public EmbeddedServer Server { get; }
    public ManualClock Clock { get; }
    public string Folder { get; }
    public HttpClient Http { get; }

    public static async Task<ServerHarness> StartAsync(Action<ServerSettings>? configure = null, DateTimeOffset? now = null,
        LogSink? logs = null)
    {
        // A new GUID for each start keeps tests that run at the same time out of each other's
        // files.
        var folder = Path.Combine(Path.GetTempPath(), "loftwick-server-tests", Guid.NewGuid().ToString("N"));
        var clock = new ManualClock(now ?? new DateTimeOffset(2026, 12, 16, 12, 0, 0, TimeSpan.Zero));
        var server = await EmbeddedServer.StartAsync(folder, s =>
        {
            s.Clock = clock;
            // No caching, so that a ranking read right after a save already shows it.
            s.RankingCacheSeconds = 0;
            s.AdConfigCheckSeconds = 0;
            s.SqliteFullSync = false;
            s.DisableRateLimits();
            // saves without proofs rank, as these tests' forms carry none (the proof tests turn it off)
            s.AcceptUnproven = true;
            // Runs last, so a test's own settings win over the defaults above.
            configure?.Invoke(s);
        }, logs: logs);
        return new ServerHarness(server, clock, folder);
    }

    /// <summary>The same on the named store ("sqlite" or "postgres", the latter on a schema of its own).</summary>
    public static async Task<ServerHarness> StartOnAsync(string kind, Action<ServerSettings>? configure = null,
        DateTimeOffset? now = null, LogSink? logs = null)
    {
        if (kind == "sqlite") return await StartAsync(configure, now, logs);
        var db = await StoreUnderTest.CreateAsync(kind);
        // Until the harness holds the database nobody else would dispose it, so a start that fails
        // has to do it here before the error goes on.
        try
        {
            var h = await StartAsync(s =>
            {
                s.Store = StoreKind.Postgres;
                s.PostgresConnectionString = db.PostgresConnectionString;
                configure?.Invoke(s);
            }, now, logs);
            h._db = db;
            return h;
        }
        catch
        {
            await db.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// Null on SQLite, whose file goes with the folder.
    /// </summary>
    private StoreUnderTest? _db;

    /// <summary>One number read straight from the server's database.</summary>
    public async Task<long> ScalarAsync(string sql)
    {
        await using var connection = await ((SqlScoreStore)Server.Store).OpenForTestsAsync();
        return await Dapper.SqlMapper.ExecuteScalarAsync<long>(connection, sql);
    }

    public static Dictionary<string, string> SaveForm(string uid, long score, string name = "Ann", string star = "3",
        string icon = "4", string game = Game, string date = "12/16/2026 12:00:00 PM") => new()
        {
            ["gameid"] = game,
            ["name"] = name,
            ["score"] = score.ToString(),
            ["iconid"] = icon,
            ["star"] = star,
            ["uid"] = uid,
            ["date"] = date,
        };

    public Task<HttpResponseMessage> PostAsync(string path, IEnumerable<KeyValuePair<string, string>> form) =>
        Http.PostAsync(path, new FormUrlEncodedContent(form));

    /// <summary>
    /// Only for saves that should be accepted: another status or text fails the test here. For a
    /// refusal, use PostAsync.
    /// </summary>
    public async Task SaveAsync(string uid, long score, string name = "Ann", string date = "12/16/2026 12:00:00 PM")
    {
        using var response = await PostAsync("/reelcast/games/savescore.aspx", SaveForm(uid, score, name, date: date));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal($"SAVED {score}", await response.Content.ReadAsStringAsync());
    }

    public async Task<string> GetAsync(string uid, string game = Game)
    {
        using var response = await PostAsync("/reelcast/games/getscore.aspx",
            new Dictionary<string, string> { ["gameid"] = game, ["uid"] = uid });
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>The records as the device reads them: "######" to ",", "###" deleted, split at ",", then "##".</summary>
    public static List<string[]> Parse(string body)
    {
        if (body is "" or ScoreProtocol.Nothing) return [];
        // The order matters: deleting "###" first would also remove the "######" between records.
        // For example "a##b######c##d" becomes "a##b,c##d" and then two records of two fields.
        return body.Replace("######", ",").Replace("###", "").Split(',')
            .Select(line => line.Split("##")).ToList();
    }

    public async ValueTask DisposeAsync()
    {
        // Client first, then the server, then the database it used, and the folder last, when the
        // server no longer works in it. A folder that cannot be deleted does not fail the test.
        Http.Dispose();
        await Server.DisposeAsync();
        if (_db is not null) await _db.DisposeAsync();
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
