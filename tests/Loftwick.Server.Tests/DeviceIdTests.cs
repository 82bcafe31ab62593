/*
 * Checks that device ids reach the database only as keyed hashes while players still see their own
 * id in replies. The tests look from both sides: HTTP replies show what a device gets, and a query
 * over the id columns shows what is stored. Older data is made by migrating a store to the version
 * just before hashing, filling it and then opening it with the current code. The remaining tests
 * cover the key itself: a store or a file hashed with one key must not be mixed with another.
 */
using System.Net;
using Loftwick.Server.Scores;
using Loftwick.Server.Store;

namespace Loftwick.Server.Tests;

public sealed class DeviceIdTests
{
    private const string Today = "2026-12-16";
    /// <summary>
    /// UNION ALL keeps duplicates, so the number of ids returned equals the number of rows in the
    /// four tables and can be checked exactly.
    /// </summary>
    private const string AllIds = "SELECT uid FROM scores UNION ALL SELECT uid FROM bests UNION ALL SELECT uid FROM daily UNION ALL SELECT uid FROM proofs";

    private static Dictionary<string, string> Daily(string uid, string? day = Today) => new()
    {
        ["gameid"] = ServerHarness.Game,
        ["uid"] = uid,
        ["name"] = "Ann",
        ["iconid"] = "2",
        ["day"] = day!,
        ["taps"] = "7",
        ["score"] = "300",
    };

    /// <summary>
    /// Returns the raw reply. Its last field is the own mark of the last record, so on a board with
    /// one record the ending ##1 means the asker's own and ##0 somebody else's.
    /// </summary>
    private static async Task<string> DailyBoardAsync(ServerHarness h, string uid)
    {
        using var response = await h.PostAsync(ScoreProtocol.DailyGetPath,
            new Dictionary<string, string> { ["gameid"] = ServerHarness.Game, ["uid"] = uid, ["day"] = Today });
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadAsStringAsync();
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task No_device_id_is_stored_in_clear_and_the_asker_s_own_rows_echo_the_id_it_sent(string kind)
    {
        await using var db = await StoreUnderTest.CreateAsync(kind);
        await using var h = await ServerHarness.StartAsync(s => { var clock = s.Clock; s.StoreFactory = () => db.Open(clock); });
        await h.SaveAsync("secret-device-01", 500);
        await h.SaveAsync("secret-device-02", 400);
        using (var daily = await h.PostAsync(ScoreProtocol.DailySavePath, Daily("secret-device-01"))) Assert.Equal(HttpStatusCode.OK, daily.StatusCode);

        var records = ServerHarness.Parse(await h.GetAsync("secret-device-02"));
        // The 500 points come first and belong to the other device, shown under a replacement
        // starting with h. The asker's own row has the id just as it was sent, which the server
        // can only take from the request, since the store has no clear copy.
        Assert.Equal(["h", "secret-device-02"], records.Select(r => r[4].StartsWith('h') ? "h" : r[4]));
        Assert.EndsWith("##1", await DailyBoardAsync(h, "secret-device-01"));
        Assert.EndsWith("##0", await DailyBoardAsync(h, "secret-device-02"));

        var stored = await StoreTests.QueryAsync<string>(db, AllIds);
        // Nine rows: two scores, three bests for each of the two devices, and one daily result.
        Assert.Equal(2 + 2 * 3 + 1, stored.Count);
        Assert.All(stored, uid => Assert.DoesNotContain("secret", uid));
        // Subset takes the allowed set first: each stored id must be the hash of one of the two
        // devices, so an id hashed in some other way fails here.
        Assert.Subset(new[] { "secret-device-01", "secret-device-02" }.Select(h.Server.DeviceIds.Of).ToHashSet(), stored.ToHashSet());
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task An_older_store_has_its_device_ids_hashed_in_place_and_each_device_still_finds_its_records(string kind)
    {
        await using var db = await StoreUnderTest.CreateAsync(kind);
        var old = (SqlScoreStore)db.Open();
        // Stops one version short of hashing, so the rows inserted below are kept with their ids
        // in clear, as older data was.
        await old.MigrateToAsync(SqlScoreStore.HashedIdsVersion - 1);
        // One hour before the harness clock's noon on the same day, so the period windows filled
        // here are still current when the server reads them.
        var at = new DateTimeOffset(2026, 12, 16, 11, 0, 0, TimeSpan.Zero);
        await old.InsertAsync(
        [
            new ScoreRow { GameId = "1001", Uid = "dev-aaaa", Name = "Ann", Score = 900, Star = 3, Icon = 2, DeviceDate = "d1", ReceivedMs = at.ToUnixTimeMilliseconds() },
            new ScoreRow { GameId = "1001", Uid = "dev-bbbb", Name = "Bob", Score = 800, Star = 2, Icon = 5, DeviceDate = "d2", ReceivedMs = at.ToUnixTimeMilliseconds() },
        ], PeriodWindow.For(at));
        await old.SaveDailyAsync(new DailyRow { GameId = "1001", Day = Today, Uid = "dev-bbbb", Name = "Bob", Icon = 1, Taps = 5, Score = 10, ReceivedMs = 1 });
        (old as IDisposable)?.Dispose();

        // Starting the server on the same database runs the remaining migrations, including the
        // one that hashes the ids.
        await using var h = await ServerHarness.StartAsync(s => { var clock = s.Clock; s.StoreFactory = () => db.Open(clock); });

        var records = ServerHarness.Parse(await h.GetAsync("dev-bbbb"));
        Assert.Equal(["900 h", "800 dev-bbbb"], records.Select(r => $"{r[0]} {(r[4].StartsWith('h') ? "h" : r[4])}"));
        // Bob is second to Ann in each of the three places, so the bests of the periods were
        // carried over along with the scores.
        Assert.Equal(["2", "2", "2"], records[1][8..]);
        Assert.EndsWith("##1", await DailyBoardAsync(h, "dev-bbbb"));
        // A new save must find Ann's migrated row. If the server hashed her id differently from
        // the migration, her 900 would remain as a third record beside the 950.
        await h.SaveAsync("dev-aaaa", 950);
        Assert.Equal(["950 dev-aaaa", "800 h"], ServerHarness.Parse(await h.GetAsync("dev-aaaa")).Select(r => $"{r[0]} {(r[4].StartsWith('h') ? "h" : r[4])}"));
        Assert.All(await StoreTests.QueryAsync<string>(db, AllIds), uid => Assert.StartsWith("#", uid));
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task A_start_with_another_device_key_is_refused_unless_the_key_may_be_replaced(string kind)
    {
        await using var db = await StoreUnderTest.CreateAsync(kind);
        // The first migration ties the database to the usual test key; the stores opened below
        // differ from it only in their key.
        await db.Open().MigrateAsync();
        var other = new DeviceKey(Enumerable.Repeat((byte)9, 32).ToArray());

        var refused = (SqlScoreStore)db.Open();
        refused.DeviceKey = other;
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => refused.MigrateAsync());
        // The message must name the key file, so that an operator knows which file to restore.
        Assert.Contains(DeviceKey.FileName, error.Message);

        var replacing = (SqlScoreStore)db.Open();
        replacing.DeviceKey = other;
        replacing.ReplaceOtherDeviceKey = true;
        await replacing.MigrateAsync();
        Assert.True(replacing.ReplacedDeviceKey);
        // A third opening with the new key and without permission to replace must pass and report
        // no replacement, which shows that the new key was recorded the time before.
        var after = (SqlScoreStore)db.Open();
        after.DeviceKey = other;
        await after.MigrateAsync();
        Assert.False(after.ReplacedDeviceKey);
    }

    [SkippableTheory]
    [InlineData("postgres", true)]
    [InlineData("sqlite", true)]
    [InlineData("sqlite", false)]
    public async Task Copy_store_hashes_the_ids_of_an_older_file_and_refuses_a_file_hashed_with_another_key(string target, bool olderFile)
    {
        await using var source = await StoreUnderTest.CreateAsync("sqlite");
        await using var into = await StoreUnderTest.CreateAsync(target);
        var file = (SqlScoreStore)source.Open();
        // An older file holds clear ids, which can still be hashed with the target's key. Ids
        // already hashed with another key cannot be turned back, so that case must be refused.
        if (olderFile) await file.MigrateToAsync(SqlScoreStore.HashedIdsVersion - 1);
        else
        {
            file.DeviceKey = new DeviceKey(Enumerable.Repeat((byte)9, 32).ToArray());
            await file.MigrateAsync();
        }
        // No period windows are passed, so only the score itself is written; the copy is checked
        // through the device's rows.
        await file.InsertAsync([new ScoreRow { GameId = "1001", Uid = "dev-aaaa", Name = "Ann", Score = 9, Star = 1, Icon = 1, DeviceDate = "d", ReceivedMs = 5 }], []);
        if (olderFile) await file.SaveDailyAsync(new DailyRow { GameId = "1001", Day = Today, Uid = "dev-aaaa", Name = "Ann", Icon = 1, Taps = 5, Score = 10, ReceivedMs = 1 });
        ((IDisposable)file).Dispose();
        var store = into.Open();
        var errors = new StringWriter();

        var code = await CopyStore.RunAsync(["--from-sqlite", source.SqliteFile!], store, new StringWriter(), errors);

        if (olderFile)
        {
            Assert.Equal(0, code);
            // The lookup uses the target's key, so it finds the row only if copying hashed the
            // clear id with that key.
            Assert.Equal(["9"], (await store.RowsOfDeviceAsync("1001", StoreUnderTest.Ids.Of("dev-aaaa"))).Select(r => r.Score.ToString()));
            Assert.Equal(StoreUnderTest.Ids.Of("dev-aaaa"), Assert.Single(await ((IDailyStore)store).DailyTopAsync("1001", Today, 10)).Uid);
        }
        else
        {
            Assert.Equal(1, code);
            Assert.Contains(DeviceKey.FileName, errors.ToString());
            // The refusal must come before anything is written: a partial copy would hold rows no
            // device could find again.
            Assert.Equal(0, await store.CountAsync());
        }
    }
}
