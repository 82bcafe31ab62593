using System.Collections.Concurrent;
using System.Net;
using Loftwick.Server.Store;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Loftwick.Server.Tests;

public sealed class FailureTests
{
    /// <summary>A database that opens and then fails every call.</summary>
    private sealed class BrokenStore : IScoreStore
    {
        public Task MigrateAsync(CancellationToken cancellationToken = default) => Task.CompletedTask;
        public Task InsertAsync(IReadOnlyList<ScoreRow> rows, CancellationToken cancellationToken = default) =>
            throw new SqliteException("SQLite Error 10: 'disk I/O error'.", 10);
        public Task<IReadOnlyList<ScoreRow>> BestPerDeviceAsync(string gameId, long fromMs, long toMs, int limit,
            CancellationToken cancellationToken = default) => throw new InvalidOperationException("the reader broke");
        public Task<ScoreRow?[]> BestOfDeviceAsync(string gameId, string uid, IReadOnlyList<(long FromMs, long ToMs)> spans,
            CancellationToken cancellationToken = default) => throw new InvalidOperationException("the reader broke");
        public Task<IReadOnlyList<ScoreRow>> RowsOfDeviceAsync(string gameId, string uid, CancellationToken cancellationToken = default) =>
            throw new InvalidOperationException("the reader broke");
        public Task<long> CountAsync(CancellationToken cancellationToken = default) => Task.FromResult(0L);
        public Task<bool> PingAsync(CancellationToken cancellationToken = default) => Task.FromResult(false);
    }

    private sealed class LogSink : ILoggerProvider, ILogger
    {
        public ConcurrentQueue<string> Lines { get; } = new();
        public ILogger CreateLogger(string categoryName) => this;
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter) => Lines.Enqueue(formatter(state, exception) + exception);
        public void Dispose() { }
    }

    [Fact]
    public async Task A_failing_store_is_never_reported_as_success_and_leaks_no_stack_trace()
    {
        var logs = new LogSink();
        var folder = Directory.CreateTempSubdirectory("loftwick-server-fail-").FullName;
        await using (var server = await EmbeddedServer.StartAsync(folder, s =>
                     {
                         s.StoreFactory = () => new BrokenStore();
                         s.RankingCacheSeconds = 0;
                     }, logs: logs))
        {
            using var http = new HttpClient { BaseAddress = server.BaseAddress };

            using var save = await http.PostAsync("/reelcast/games/savescore.aspx",
                new FormUrlEncodedContent(ServerHarness.SaveForm("device-0001", 10)));
            using var get = await http.PostAsync("/reelcast/games/getscore.aspx",
                new FormUrlEncodedContent(new Dictionary<string, string> { ["gameid"] = "1001", ["uid"] = "device-0001" }));
            using var health = await http.GetAsync("/healthz");

            Assert.Equal(HttpStatusCode.ServiceUnavailable, save.StatusCode);
            Assert.NotNull(save.Headers.RetryAfter);
            Assert.Equal("store unavailable, try later", await save.Content.ReadAsStringAsync());
            Assert.Equal(HttpStatusCode.InternalServerError, get.StatusCode);
            Assert.Equal("server error", await get.Content.ReadAsStringAsync());
            Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
        }

        Assert.Contains(logs.Lines, l => l.Contains("POST /reelcast/games/savescore.aspx 503") && l.Contains("SqliteException"));
        Assert.Contains(logs.Lines, l => l.Contains("POST /reelcast/games/getscore.aspx 500") && l.Contains("the reader broke"));
        Assert.DoesNotContain(logs.Lines, l => l.Contains("   at ") || l.Contains('\n'));
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_damaged_score_file_is_kept_aside_and_the_board_starts_afresh()
    {
        var folder = Directory.CreateTempSubdirectory("loftwick-server-damaged-").FullName;
        var garbage = new byte[8192];
        new Random(3).NextBytes(garbage);
        await File.WriteAllBytesAsync(Path.Combine(folder, "scores.db"), garbage);

        await using (var server = await EmbeddedServer.StartAsync(folder, s => s.SqliteFullSync = false))
        {
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            using var save = await http.PostAsync("/reelcast/games/savescore.aspx",
                new FormUrlEncodedContent(ServerHarness.SaveForm("device-0001", 10)));
            Assert.Equal(HttpStatusCode.OK, save.StatusCode);
        }

        var aside = Assert.Single(Directory.GetFiles(folder, "scores.db.damaged-*"));
        Assert.Equal(garbage, await File.ReadAllBytesAsync(aside));
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
