/*
 * Queues saves for replay in table proofs and tracks each one's state there. AddProofsAsync stores
 * a batch, ClaimProofsAsync moves waiting rows to Verifying and hands them to a caller, and
 * SetProofStateAsync records that caller's result by id. A claim is only a state and a time in the
 * row, so one never finished can be claimed again once it is stale. The three writers pass their
 * errors to Note, which sets the damage flag that the first two test before they open a
 * connection.
 */
using Dapper;

namespace Loftwick.Server.Store;

/// <summary>
/// Saves with their proofs in table proofs, beside the records: a save is a record (table scores, the boards)
/// only once its proof is replayed. The state is an integer of <see cref="ProofState"/>.
/// </summary>
public abstract partial class SqlScoreStore : IProofStore
{
    /// <summary>Schema step of the proofs; <paramref name="idColumn"/> is the database's own generated key.</summary>
    protected static string[] ProofsMigration(string idColumn) =>
    [
        $"CREATE TABLE proofs ({idColumn}, game_id TEXT NOT NULL, uid TEXT NOT NULL, name TEXT NOT NULL, " +
        "score BIGINT NOT NULL, star INTEGER NOT NULL, icon INTEGER NOT NULL, country TEXT NOT NULL, device_date TEXT NOT NULL, " +
        "received_ms BIGINT NOT NULL, proof TEXT NOT NULL, state INTEGER NOT NULL, reason TEXT NOT NULL, claimed_ms BIGINT NOT NULL DEFAULT 0)",
        "CREATE UNIQUE INDEX ux_proofs_save ON proofs (game_id, uid, score, device_date)",
        // the verifiers' queue: pending and taken saves, oldest first
        "CREATE INDEX ix_proofs_state ON proofs (state, id)",
    ];

    /// <summary>Schema step that keeps daily results with their proofs too.</summary>
    protected static readonly string[] DailyProofsMigration =
    [
        "ALTER TABLE proofs ADD COLUMN kind INTEGER NOT NULL DEFAULT 0",
        "ALTER TABLE proofs ADD COLUMN day TEXT NOT NULL DEFAULT ''",
        "ALTER TABLE proofs ADD COLUMN taps INTEGER NOT NULL DEFAULT 0",
    ];

    /// <summary>
    /// The aliases are the names by which Dapper fills ProofRow. The columns carry no table prefix,
    /// so the list serves both a SELECT and the RETURNING of the claim.
    /// </summary>
    private const string ProofColumns =
        "id AS Id, game_id AS GameId, uid AS Uid, name AS Name, score AS Score, star AS Star, icon AS Icon, country AS Country, " +
        "device_date AS DeviceDate, received_ms AS ReceivedMs, proof AS Proof, state AS State, reason AS Reason, claimed_ms AS ClaimedMs, kind AS Kind, day AS Day, taps AS Taps";

    /// <summary>Row locks skipped by the claim, where the database has them (several servers on one database).</summary>
    protected virtual string SkipLocked => "";

    /// <summary>
    /// Stores the batch in one transaction, all rows or none, and writes each row's id back into
    /// the caller's object. A save already stored keeps its proof, reason and received time; only
    /// its name, and perhaps its state, change.
    /// </summary>
    public async Task AddProofsAsync(IReadOnlyList<ProofRow> rows, CancellationToken cancellationToken = default)
    {
        // Tested before the damage flag, so an empty batch succeeds even on a damaged store.
        if (rows.Count == 0) return;
        if (IsDamaged) throw new StoreDamagedException("the score store is damaged");
        try
        {
            await using var connection = await OpenAsync(true, cancellationToken);
            await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
            foreach (var row in rows)
            {
                // Both SET expressions read the row as it was, so the old name is still there to
                // compare. A Proven save sent again as "Bo" instead of "Al" becomes Pending; sent
                // again as "Al" it stays Proven. The update also makes RETURNING yield the
                // existing row's id, where DO NOTHING would return no row.
                row.Id = await connection.ExecuteScalarAsync<long>(new CommandDefinition(
                    "INSERT INTO proofs (game_id, uid, name, score, star, icon, country, device_date, received_ms, proof, state, reason, kind, day, taps) " +
                    "VALUES (@GameId, @Uid, @Name, @Score, @Star, @Icon, @Country, @DeviceDate, @ReceivedMs, @Proof, @State, @Reason, @Kind, @Day, @Taps) " +
                    "ON CONFLICT (game_id, uid, score, device_date) DO UPDATE SET name = excluded.name, " +
                    $"state = CASE WHEN proofs.state = {(int)ProofState.Proven} AND proofs.name <> excluded.name THEN {(int)ProofState.Pending} ELSE proofs.state END " +
                    "RETURNING id",
                    new
                    {
                        row.GameId,
                        row.Uid,
                        row.Name,
                        row.Score,
                        row.Star,
                        row.Icon,
                        row.Country,
                        row.DeviceDate,
                        row.ReceivedMs,
                        row.Proof,
                        State = (int)row.State,
                        row.Reason,
                        row.Kind,
                        row.Day,
                        row.Taps,
                    }, transaction, cancellationToken: cancellationToken));
            }
            // Ids are set on the rows before this point, so after a failure they may name rows
            // that were rolled back.
            await transaction.CommitAsync(cancellationToken);
            Committed();
        }
        catch (Exception ex)
        {
            Note(ex);
            throw;
        }
    }

    /// <summary>
    /// Takes up to limit saves, pending or with a stale claim. With staleBeforeMs 40000, a claim
    /// made at 39999 is taken again and one made at 40000 is left alone.
    /// </summary>
    public async Task<IReadOnlyList<ProofRow>> ClaimProofsAsync(int limit, long nowMs, long staleBeforeMs, CancellationToken cancellationToken = default)
    {
        if (IsDamaged) return [];
        try
        {
            await using var connection = await OpenAsync(true, cancellationToken);
            var rows = await connection.QueryAsync<ProofRow>(new CommandDefinition(
                $"UPDATE proofs SET state = {(int)ProofState.Verifying}, claimed_ms = @Now WHERE id IN (SELECT id FROM proofs " +
                $"WHERE state = {(int)ProofState.Pending} OR (state = {(int)ProofState.Verifying} AND claimed_ms < @Stale) " +
                $"ORDER BY state, id LIMIT @Limit{SkipLocked}) RETURNING {ProofColumns}",
                new { Now = nowMs, Stale = staleBeforeMs, Limit = limit }, cancellationToken: cancellationToken));
            Committed();
            // RETURNING promises no order, so the rows are sorted again, oldest id first.
            return rows.OrderBy(r => r.Id).ToList();
        }
        catch (Exception ex)
        {
            Note(ex);
            throw;
        }
    }

    /// <summary>
    /// Completes without an error when no row matches, whether the id is unknown or the save is
    /// Pending.
    /// </summary>
    public async Task SetProofStateAsync(long id, ProofState state, string reason, CancellationToken cancellationToken = default)
    {
        try
        {
            await using var connection = await OpenAsync(true, cancellationToken);
            // a save renamed while it was replayed is left pending, so the new name is replayed too
            await connection.ExecuteAsync(new CommandDefinition(
                "UPDATE proofs SET state = @State, reason = @Reason WHERE id = @Id AND state <> @Pending",
                new { Id = id, State = (int)state, Reason = reason, Pending = (int)ProofState.Pending }, cancellationToken: cancellationToken));
            Committed();
        }
        catch (Exception ex)
        {
            Note(ex);
            throw;
        }
    }

    /// <summary>
    /// Returns the device's saves in every state, in id order; uid must be in its stored form.
    /// </summary>
    public async Task<IReadOnlyList<ProofRow>> ProofsOfDeviceAsync(string gameId, string uid, CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(false, cancellationToken);
        var rows = await connection.QueryAsync<ProofRow>(new CommandDefinition(
            $"SELECT {ProofColumns} FROM proofs WHERE game_id = @GameId AND uid = @Uid ORDER BY id",
            new { GameId = gameId, Uid = uid }, cancellationToken: cancellationToken));
        return rows.AsList();
    }
}
