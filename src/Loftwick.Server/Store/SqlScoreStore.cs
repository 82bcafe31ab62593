using System.Data.Common;
using Dapper;

namespace Loftwick.Server.Store;

/// <summary>
/// The score store over any SQL database that has window functions and RETURNING; the two subclasses add
/// their connection set-up and schema. Every statement takes its values as parameters.
/// </summary>
public abstract class SqlScoreStore : IScoreStore
{
    protected const string Columns =
        "id AS Id, game_id AS GameId, uid AS Uid, name AS Name, score AS Score, star AS Star, icon AS Icon, " +
        "country AS Country, device_date AS DeviceDate, received_ms AS ReceivedMs";

    protected const string RankOrder = "score DESC, received_ms, id";

    /// <summary>Names the index for one device's records where the planner might take the time index instead.</summary>
    protected virtual string DeviceIndexHint => "";

    /// <summary>Schema steps in order; step n brings the schema to version n + 1.</summary>
    protected abstract IReadOnlyList<string[]> Migrations { get; }

    protected abstract Task<DbConnection> OpenAsync(bool forWriting, CancellationToken cancellationToken);

    /// <summary>Keeps two servers starting on one database from migrating at once.</summary>
    protected virtual Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction) => Task.CompletedTask;

    protected virtual Task<DbTransaction> BeginMigrationAsync(DbConnection connection, CancellationToken cancellationToken) =>
        connection.BeginTransactionAsync(cancellationToken).AsTask();

    internal Task<DbConnection> OpenForTestsAsync() => OpenAsync(true, CancellationToken.None);

    public async Task MigrateAsync(CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(true, cancellationToken);
        await using var transaction = await BeginMigrationAsync(connection, cancellationToken);
        await LockForMigrationAsync(connection, transaction);
        await connection.ExecuteAsync(
            "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL PRIMARY KEY, applied_ms BIGINT NOT NULL)",
            transaction: transaction);
        var current = await connection.ExecuteScalarAsync<long?>(
            "SELECT MAX(version) FROM schema_version", transaction: transaction) ?? 0;
        if (current > Migrations.Count)
            throw new InvalidOperationException(
                $"the database has schema version {current}, newer than this server's {Migrations.Count}");
        for (var version = (int)current + 1; version <= Migrations.Count; version++)
        {
            foreach (var statement in Migrations[version - 1])
                await connection.ExecuteAsync(statement, transaction: transaction);
            await connection.ExecuteAsync(
                "INSERT INTO schema_version (version, applied_ms) VALUES (@Version, @At)",
                new { Version = version, At = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() }, transaction);
        }
        await transaction.CommitAsync(cancellationToken);
    }

    public async Task InsertAsync(IReadOnlyList<ScoreRow> rows, CancellationToken cancellationToken = default)
    {
        if (rows.Count == 0) return;
        await using var connection = await OpenAsync(true, cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        foreach (var row in rows)
        {
            row.Id = await connection.ExecuteScalarAsync<long>(new CommandDefinition(
                "INSERT INTO scores (game_id, uid, name, score, star, icon, country, device_date, received_ms) " +
                "VALUES (@GameId, @Uid, @Name, @Score, @Star, @Icon, @Country, @DeviceDate, @ReceivedMs) RETURNING id",
                row, transaction, cancellationToken: cancellationToken));
        }
        await transaction.CommitAsync(cancellationToken);
    }

    public virtual async Task<IReadOnlyList<ScoreRow>> BestPerDeviceAsync(string gameId, long fromMs, long toMs, int limit,
        CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(false, cancellationToken);
        var rows = await connection.QueryAsync<ScoreRow>(new CommandDefinition(
            $"SELECT {Columns} FROM (SELECT s.*, ROW_NUMBER() OVER (PARTITION BY uid ORDER BY {RankOrder}) AS rn " +
            "FROM scores s WHERE game_id = @GameId AND received_ms >= @From AND received_ms < @To) t " +
            $"WHERE rn = 1 ORDER BY {RankOrder} LIMIT @Limit",
            new { GameId = gameId, From = fromMs, To = toMs, Limit = limit }, cancellationToken: cancellationToken));
        return rows.AsList();
    }

    public async Task<ScoreRow?[]> BestOfDeviceAsync(string gameId, string uid, IReadOnlyList<(long FromMs, long ToMs)> spans,
        CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(false, cancellationToken);
        var best = new ScoreRow?[spans.Count];
        for (var i = 0; i < spans.Count; i++)
        {
            best[i] = await connection.QueryFirstOrDefaultAsync<ScoreRow>(new CommandDefinition(
                $"SELECT {Columns} FROM scores {DeviceIndexHint} WHERE game_id = @GameId AND uid = @Uid " +
                $"AND received_ms >= @From AND received_ms < @To ORDER BY {RankOrder} LIMIT 1",
                new { GameId = gameId, Uid = uid, From = spans[i].FromMs, To = spans[i].ToMs },
                cancellationToken: cancellationToken));
        }
        return best;
    }

    public async Task<IReadOnlyList<ScoreRow>> RowsOfDeviceAsync(string gameId, string uid,
        CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(false, cancellationToken);
        var rows = await connection.QueryAsync<ScoreRow>(new CommandDefinition(
            $"SELECT {Columns} FROM scores WHERE game_id = @GameId AND uid = @Uid ORDER BY {RankOrder}",
            new { GameId = gameId, Uid = uid }, cancellationToken: cancellationToken));
        return rows.AsList();
    }

    public async Task<long> CountAsync(CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(false, cancellationToken);
        return await connection.ExecuteScalarAsync<long>(
            new CommandDefinition("SELECT COUNT(*) FROM scores", cancellationToken: cancellationToken));
    }

    public async Task<bool> PingAsync(CancellationToken cancellationToken = default)
    {
        try
        {
            await using var connection = await OpenAsync(false, cancellationToken);
            return await connection.ExecuteScalarAsync<int>(
                new CommandDefinition("SELECT 1", cancellationToken: cancellationToken)) == 1;
        }
        catch (DbException)
        {
            return false;
        }
    }
}
