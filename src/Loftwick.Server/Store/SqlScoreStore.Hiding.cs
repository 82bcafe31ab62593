using Dapper;

namespace Loftwick.Server.Store;

/// <summary>
/// The operator's hiding of a record or a player (reversible): a hidden record is no one's best, and a hidden
/// player's saves wait unranked. Each change of a best carries a new change number, so every server's boards
/// follow; a best left without a record becomes one received at 0, which every board drops.
/// </summary>
public abstract partial class SqlScoreStore
{
    /// <summary>Schema step of the hiding: a flag on the records, and the hidden players.</summary>
    protected static readonly string[] HiddenMigration =
    [
        "ALTER TABLE scores ADD COLUMN hidden INTEGER NOT NULL DEFAULT 0",
        "CREATE TABLE hidden_players (uid TEXT NOT NULL PRIMARY KEY, hidden_ms BIGINT NOT NULL)",
    ];

    private sealed record Owner(string GameId, string Uid);

    /// <summary>Hides (or shows again) one record; false when there is no such record.</summary>
    public async Task<bool> HideRecordAsync(long id, bool hidden, CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(true, cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        var owner = await connection.QueryFirstOrDefaultAsync<Owner>(new CommandDefinition(
            "SELECT game_id AS GameId, uid AS Uid FROM scores WHERE id = @Id", new { Id = id }, transaction, cancellationToken: cancellationToken));
        if (owner is null) return false;
        await connection.ExecuteAsync(new CommandDefinition("UPDATE scores SET hidden = @Hidden WHERE id = @Id",
            new { Id = id, Hidden = hidden ? 1 : 0 }, transaction, cancellationToken: cancellationToken));
        await RebestAsync(connection, transaction, [owner], cancellationToken);
        await transaction.CommitAsync(cancellationToken);
        Committed();
        return true;
    }

    /// <summary>
    /// Hides (or shows again) every record of a stored device id, in every game, and its saves to come; shown
    /// again, the saves it made meanwhile are verified and ranked as any. Returns the records changed.
    /// </summary>
    public async Task<int> HidePlayerAsync(string uid, bool hidden, CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(true, cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        var p = new
        {
            Uid = uid,
            Hidden = hidden ? 1 : 0,
            At = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
            Pending = (int)ProofState.Pending,
            Held = (int)ProofState.Hidden
        };
        await connection.ExecuteAsync(new CommandDefinition(hidden
            ? "INSERT INTO hidden_players (uid, hidden_ms) VALUES (@Uid, @At) ON CONFLICT (uid) DO NOTHING"
            : "DELETE FROM hidden_players WHERE uid = @Uid", p, transaction, cancellationToken: cancellationToken));
        if (!hidden)
            await connection.ExecuteAsync(new CommandDefinition("UPDATE proofs SET state = @Pending WHERE uid = @Uid AND state = @Held",
                p, transaction, cancellationToken: cancellationToken));
        var changed = await connection.ExecuteAsync(new CommandDefinition("UPDATE scores SET hidden = @Hidden WHERE uid = @Uid AND hidden <> @Hidden",
            p, transaction, cancellationToken: cancellationToken));
        var games = (await connection.QueryAsync<string>(new CommandDefinition("SELECT DISTINCT game_id FROM scores WHERE uid = @Uid",
            p, transaction, cancellationToken: cancellationToken))).Select(g => new Owner(g, uid)).ToList();
        await RebestAsync(connection, transaction, games, cancellationToken);
        await transaction.CommitAsync(cancellationToken);
        Committed();
        return changed;
    }

    /// <summary>True when the operator hides the stored device id's saves.</summary>
    public async Task<bool> IsHiddenPlayerAsync(string uid, CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(false, cancellationToken);
        return await connection.ExecuteScalarAsync<long>(new CommandDefinition(
            "SELECT COUNT(*) FROM hidden_players WHERE uid = @Uid", new { Uid = uid }, cancellationToken: cancellationToken)) > 0;
    }

    /// <summary>Each owner's best of every current window made again from its shown records, under one new change number.</summary>
    private async Task RebestAsync(System.Data.Common.DbConnection connection, System.Data.Common.DbTransaction transaction,
        IReadOnlyList<Owner> owners, CancellationToken cancellationToken)
    {
        if (owners.Count == 0) return;
        var seq = await NextSeqAsync(connection, transaction, cancellationToken);
        foreach (var window in PeriodWindow.For(_clock.GetUtcNow()))
            foreach (var (gameId, uid) in owners)
            {
                var best = await connection.QueryFirstOrDefaultAsync<ScoreRow>(new CommandDefinition(
                    $"SELECT {Columns} FROM scores s WHERE s.game_id = @GameId AND s.uid = @Uid AND s.hidden = 0 AND s.received_ms >= @From " +
                    $"ORDER BY {RankOrder} LIMIT 1", new { GameId = gameId, Uid = uid, From = window.FromMs }, transaction, cancellationToken: cancellationToken));
                await connection.ExecuteAsync(new CommandDefinition(
                    "INSERT INTO bests (game_id, period, uid, neg_score, received_ms, score_id, seq) VALUES (@GameId, @Period, @Uid, @N, @R, @I, @Seq) " +
                    "ON CONFLICT (game_id, period, uid) DO UPDATE SET neg_score = excluded.neg_score, received_ms = excluded.received_ms, " +
                    "score_id = excluded.score_id, seq = excluded.seq",
                    new
                    {
                        GameId = gameId,
                        Period = (int)window.Period,
                        Uid = uid,
                        N = -(best?.Score ?? 0),
                        R = best?.ReceivedMs ?? 0,
                        I = best?.Id ?? 0,
                        Seq = seq,
                    }, transaction, cancellationToken: cancellationToken));
            }
    }
}
