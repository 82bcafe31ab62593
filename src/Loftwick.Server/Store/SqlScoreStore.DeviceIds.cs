using System.Data.Common;
using Dapper;

namespace Loftwick.Server.Store;

/// <summary>
/// Device ids are stored as their keyed hash (see <see cref="Store.DeviceKey"/>). The schema step that brought
/// this in hashes the ids of an existing store in place, and the store keeps the key's fingerprint, so a start
/// with another key (a restore without the key file, an instance given a key of its own) is refused rather
/// than leaving every device unable to find its records.
/// </summary>
public abstract partial class SqlScoreStore
{
    /// <summary>Schema step that stores device ids hashed, the same for both databases.</summary>
    protected static readonly string[] HashedIdsMigration =
    [
        "CREATE TABLE device_key (fingerprint TEXT NOT NULL)",
    ];

    /// <summary>The schema version from which device ids are stored hashed.</summary>
    internal const int HashedIdsVersion = 5;

    /// <summary>The key of the stored ids; set before the schema is brought up to date.</summary>
    internal DeviceKey? DeviceKey { get; set; }

    /// <summary>
    /// When the store's ids were hashed with another key: false refuses the start (an operator restores the
    /// key); true takes the new key (the game's own copy, whose key was damaged: old records stay, unmatched).
    /// </summary>
    internal bool ReplaceOtherDeviceKey { get; set; }

    /// <summary>Set when a start took a new key over the one the store's ids were hashed with.</summary>
    internal bool ReplacedDeviceKey { get; private set; }

    /// <summary>The records' index by device, the same in both databases.</summary>
    private const string DeviceIndex = "CREATE INDEX ix_scores_game_uid_rank ON scores (game_id, uid, score DESC, received_ms, id)";

    private async Task HashIdsAsync(DbConnection connection, DbTransaction transaction)
    {
        var ids = (await connection.QueryAsync<string>(
            "SELECT uid FROM scores UNION SELECT uid FROM daily", transaction: transaction, commandTimeout: 0)).AsList();
        if (ids.Count == 0) return;
        if (DeviceKey is null) throw new InvalidOperationException("the stored device ids can be hashed only with the device key");
        await connection.ExecuteAsync("CREATE TABLE uid_map (old_uid TEXT NOT NULL PRIMARY KEY, new_uid TEXT NOT NULL)",
            transaction: transaction);
        await InsertIdMapAsync(connection, transaction, ids.Select(id => (id, DeviceKey.Of(id))).ToList());
        // No sent id holds "#", so a hashed id never meets an old one in a unique key while the rows change.
        // The indexes the change would rewrite row by row are made afresh after it, far quicker.
        var indexes = Migrations.Take(HashedIdsVersion - 1).SelectMany(step => step)
            .Where(sql => sql.StartsWith("CREATE INDEX ix_bests_", StringComparison.Ordinal)).Append(DeviceIndex).ToList();
        foreach (var index in indexes)
            await connection.ExecuteAsync("DROP INDEX " + index.Split(' ')[2], transaction: transaction);
        foreach (var table in new[] { "bests", "daily", "scores" })
            await connection.ExecuteAsync($"UPDATE {table} SET uid = m.new_uid FROM uid_map m WHERE {table}.uid = m.old_uid",
                transaction: transaction, commandTimeout: 0);
        foreach (var index in indexes) await connection.ExecuteAsync(index, transaction: transaction, commandTimeout: 0);
        await connection.ExecuteAsync("DROP TABLE uid_map", transaction: transaction);
    }

    /// <summary>Fills table uid_map (old id, stored form) in chunks of many rows a statement.</summary>
    protected virtual async Task InsertIdMapAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<(string Old, string New)> pairs)
    {
        const int chunk = 400;
        for (var start = 0; start < pairs.Count; start += chunk)
        {
            var count = Math.Min(chunk, pairs.Count - start);
            var parameters = new DynamicParameters();
            for (var i = 0; i < count; i++)
            {
                parameters.Add("o" + i, pairs[start + i].Old);
                parameters.Add("n" + i, pairs[start + i].New);
            }
            await connection.ExecuteAsync("INSERT INTO uid_map (old_uid, new_uid) VALUES " +
                                          string.Join(", ", Enumerable.Range(0, count).Select(i => $"(@o{i}, @n{i})")), parameters, transaction);
        }
    }

    private async Task CheckDeviceKeyAsync(DbConnection connection, DbTransaction transaction)
    {
        if (DeviceKey is null) return;
        var stored = await connection.ExecuteScalarAsync<string?>("SELECT fingerprint FROM device_key", transaction: transaction);
        if (stored == DeviceKey.Fingerprint) return;
        if (stored is null)
        {
            await connection.ExecuteAsync("INSERT INTO device_key (fingerprint) VALUES (@F)", new { F = DeviceKey.Fingerprint }, transaction);
            return;
        }
        if (!ReplaceOtherDeviceKey)
            throw new InvalidOperationException(
                $"the device ids in this store were hashed with another {Store.DeviceKey.FileName}: restore that file from this store's " +
                "backup (or copy it from the data folder of the other instances on this database)");
        await connection.ExecuteAsync("UPDATE device_key SET fingerprint = @F", new { F = DeviceKey.Fingerprint }, transaction);
        ReplacedDeviceKey = true;
    }

    /// <summary>The schema version of the database and its device key's fingerprint (copying a store).</summary>
    internal async Task<(long Version, string? Fingerprint)> DeviceIdFormAsync(CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(false, cancellationToken);
        var version = await connection.ExecuteScalarAsync<long?>("SELECT MAX(version) FROM schema_version") ?? 0;
        return version < HashedIdsVersion
            ? (version, null)
            : (version, await connection.ExecuteScalarAsync<string?>("SELECT fingerprint FROM device_key"));
    }
}
