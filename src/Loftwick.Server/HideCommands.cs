using Loftwick.Server.Store;

namespace Loftwick.Server;

/// <summary>
/// The operator's "hide-record ID" and "hide-player DEVICE-ID" (each with "--undo" to show again): a record or
/// a player taken off every board, logged, and reversible.
/// </summary>
public static class HideCommands
{
    public const string Record = "hide-record", Player = "hide-player";

    public static bool Handles(string[] args) => args.Length > 0 && args[0] is Record or Player;

    public static async Task<int> RunAsync(string[] args, IScoreStore store, DeviceKey ids, ILogger log, TextWriter output, TextWriter errors)
    {
        var undo = args.Contains("--undo");
        var rest = args.Skip(1).Where(a => a != "--undo").ToArray();
        if (rest.Length != 1 || store is not SqlScoreStore sql)
        {
            await errors.WriteLineAsync($"usage: Loftwick.Server {args[0]} {(args[0] == Record ? "ID" : "DEVICE-ID")} [--undo]");
            return 2;
        }
        var what = undo ? "shown again" : "hidden";
        if (args[0] == Record)
        {
            if (!long.TryParse(rest[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id)
                || !await sql.HideRecordAsync(id, !undo))
            {
                await errors.WriteLineAsync($"{Record}: no record {rest[0]}");
                return 1;
            }
            log.LogWarning("Operator: record {Id} {What}", id, what);
            await output.WriteLineAsync($"record {id} {what}");
            return 0;
        }
        // the id as the device sends it (stored as its keyed hash, never logged)
        var changed = await sql.HidePlayerAsync(ids.Of(rest[0]), !undo);
        log.LogWarning("Operator: a player {What} ({Count} records)", what, changed);
        await output.WriteLineAsync($"player {what}: {changed} records");
        return 0;
    }
}
