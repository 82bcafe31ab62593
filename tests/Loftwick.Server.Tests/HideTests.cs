/*
 * Checks that hiding a record or a player takes it off the ranking and that showing it again
 * restores it. The first test calls the store directly on SQLite and PostgreSQL, reading the board
 * through the server after each step. Those steps build on each other, since each expected board
 * depends on what is hidden by then. The second runs the hide-record command on a data folder
 * whose server has been stopped, then starts a server there again to see the effect.
 */
using Loftwick.Server.Store;

namespace Loftwick.Server.Tests;

/// <summary>The operator's hide-record and hide-player: off every board at once, logged, and put back by --undo.</summary>
public sealed class HideTests
{
    /// <summary>
    /// Gives each line as score and name, such as "800 Ann", in the order of the reply to that
    /// device. Callers apply Distinct, so repeated lines do not count.
    /// </summary>
    private static async Task<List<string>> BoardAsync(ServerHarness h, string uid) =>
        ServerHarness.Parse(await h.GetAsync(uid)).Select(f => f[0] + " " + f[1]).ToList();

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task A_hidden_record_or_player_leaves_the_boards_and_comes_back_when_shown(string kind)
    {
        await using var h = await ServerHarness.StartOnAsync(kind);
        var store = (SqlScoreStore)h.Server.Store;
        await h.SaveAsync("device-000a", 500, "Ann", date: "12/16/2026 9:00:00 AM");
        await h.SaveAsync("device-000a", 800, "Ann", date: "12/16/2026 10:00:00 AM");
        await h.SaveAsync("device-000b", 600, "Bob");
        Assert.Equal(["800 Ann", "600 Bob"], (await BoardAsync(h, "device-000b")).Distinct());

        // Row 0 has to be the 800 save: with it hidden, Ann falls back to 500 and below Bob's 600.
        var best = (await h.Server.Store.RowsOfDeviceAsync(ServerHarness.Game, h.Server.DeviceIds.Of("device-000a")))[0];
        Assert.True(await store.HideRecordAsync(best.Id, hidden: true));
        Assert.Equal(["600 Bob", "500 Ann"], (await BoardAsync(h, "device-000b")).Distinct());

        var uid = h.Server.DeviceIds.Of("device-000a");
        // its one record still shown goes too
        Assert.Equal(1, await store.HidePlayerAsync(uid, hidden: true));
        Assert.Equal(["600 Bob"], (await BoardAsync(h, "device-000b")).Distinct());
        // a save of the hidden player is kept, unranked
        await h.SaveAsync("device-000a", 900, "Ann", date: "12/16/2026 11:00:00 AM");
        Assert.Equal(["600 Bob"], (await BoardAsync(h, "device-000b")).Distinct());
        Assert.Contains((await ((IProofStore)store).ProofsOfDeviceAsync(ServerHarness.Game, uid)), p => p.State == ProofState.Hidden);

        // The 900 saved while the player was hidden stays off after both undos; otherwise Ann
        // would be expected at 900 here.
        await store.HidePlayerAsync(uid, hidden: false);
        await store.HideRecordAsync(best.Id, hidden: false);
        Assert.Equal(["800 Ann", "600 Bob"], (await BoardAsync(h, "device-000b")).Distinct());
    }

    [Fact]
    public async Task The_commands_hide_a_record_and_say_so_or_name_what_is_missing()
    {
        var folder = Directory.CreateTempSubdirectory("loftwick-hide-").FullName;
        try
        {
            long id;
            // The block disposes this server before the command opens the same folder, which is
            // why id is declared outside.
            await using (var server = await EmbeddedServer.StartAsync(folder, s => { s.AcceptUnproven = true; s.SqliteFullSync = false; }))
            {
                using var http = new HttpClient { BaseAddress = server.BaseAddress };
                using var reply = await http.PostAsync("/reelcast/games/savescore.aspx", new FormUrlEncodedContent(ServerHarness.SaveForm("device-0001", 500)));
                id = (await server.Store.RowsOfDeviceAsync(ServerHarness.Game, server.DeviceIds.Of("device-0001")))[0].Id;
            }
            // The double underscore stands for the section separator in .NET configuration, giving
            // ScoreServer:DataFolder.
            var env = new Dictionary<string, string> { ["ScoreServer__DataFolder"] = folder };
            var (code, output, errors) = await ProgramTests.RunAsync(["hide-record", id.ToString()], environment: env);
            Assert.True(code == 0, $"{code}: {output} {errors}");
            Assert.Contains($"record {id} hidden", output);
            (code, _, errors) = await ProgramTests.RunAsync(["hide-record", "999999"], environment: env);
            Assert.Equal((1, true), (code, errors.Contains("no record 999999")));

            await using var again = await EmbeddedServer.StartAsync(folder, s => s.SqliteFullSync = false);
            using var client = new HttpClient { BaseAddress = again.BaseAddress };
            using var board = await client.PostAsync("/reelcast/games/getscore.aspx",
                new FormUrlEncodedContent(new Dictionary<string, string> { ["gameid"] = ServerHarness.Game, ["uid"] = "device-0001" }));
            Assert.Empty(ServerHarness.Parse(await board.Content.ReadAsStringAsync()));
        }
        finally
        {
            // A file still in use leaves the folder behind instead of failing the test.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
