using Loftwick.Server.Logging;

namespace Loftwick.Server.Store;

/// <summary>
/// The operators' move from one SQLite file to the configured store (normally PostgreSQL): every record is
/// copied with its receipt time; one already there (same game, device, score and date text) is skipped, so
/// an interrupted copy can simply be run again.
/// </summary>
public static class CopyStore
{
    public const string Command = "copy-store";
    private const int Page = 1000;

    /// <summary>Exit code: 0 done, 1 the copy failed, 2 bad arguments.</summary>
    public static async Task<int> RunAsync(string[] args, IScoreStore target, TextWriter output, TextWriter errors,
        CancellationToken cancellationToken = default)
    {
        if (args.Length != 2 || args[0] != "--from-sqlite" || string.IsNullOrWhiteSpace(args[1]))
        {
            await errors.WriteLineAsync($"usage: Loftwick.Server {Command} --from-sqlite PATH");
            return 2;
        }
        var path = Path.GetFullPath(args[1]);
        if (!File.Exists(path))
        {
            await errors.WriteLineAsync($"{Command}: no such file: {path}");
            return 2;
        }
        try
        {
            using var source = new SqliteScoreStore(path, fullSync: false);
            // Read as it is: the operator's file is not upgraded by copying it.
            await source.CheckAsync(cancellationToken);
            await target.MigrateAsync(cancellationToken);
            // Device ids: an older file holds them in clear and they are hashed on the way; a newer one holds
            // them hashed with its folder's device.key, which must then be this server's too.
            var ids = (target as SqlScoreStore)?.DeviceKey;
            var (version, fingerprint) = await source.DeviceIdFormAsync(cancellationToken);
            var hashed = version >= SqlScoreStore.HashedIdsVersion;
            if (hashed && ids is not null && fingerprint is not null && fingerprint != ids.Fingerprint)
            {
                await errors.WriteLineAsync($"{Command}: the file's device ids were hashed with another {DeviceKey.FileName}: " +
                                            $"copy the {DeviceKey.FileName} of the file's data folder into this server's data folder first");
                return 1;
            }
            var rehash = !hashed && ids is not null;
            var windows = PeriodWindow.For(DateTimeOffset.UtcNow);
            long read = 0, copied = 0, lastId = 0;
            var before = await target.CountAsync(cancellationToken);
            while (true)
            {
                var rows = await source.RowsAfterAsync(lastId, Page, cancellationToken);
                if (rows.Count == 0) break;
                lastId = rows[^1].Id;
                if (rehash) foreach (var row in rows) row.Uid = ids!.Of(row.Uid);
                read += rows.Count;
                await target.InsertAsync(rows, windows, cancellationToken);
            }
            copied = await target.CountAsync(cancellationToken) - before;
            await output.WriteLineAsync($"{Command}: {read} records read, {copied} copied, {read - copied} already there");

            // the daily boards' bests: a copy keeps the better of the two, so running it again changes nothing
            if (target is IDailyStore daily)
            {
                long dailyRead = 0;
                for (var offset = 0; ; offset += Page)
                {
                    var page = await source.DailyPageAsync(offset, Page, cancellationToken);
                    if (page.Count == 0) break;
                    dailyRead += page.Count;
                    foreach (var row in page)
                    {
                        if (rehash) row.Uid = ids!.Of(row.Uid);
                        await daily.SaveDailyAsync(row, cancellationToken);
                    }
                }
                if (dailyRead > 0) await output.WriteLineAsync($"{Command}: {dailyRead} daily results read and kept where better");
            }
            return 0;
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            await errors.WriteLineAsync($"{Command}: failed: {LogText.Of(ex)}");
            return 1;
        }
    }
}
