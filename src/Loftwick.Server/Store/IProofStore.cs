namespace Loftwick.Server.Store;

/// <summary>Saves kept with their run's proof until a verifier has replayed it (table proofs).</summary>
public interface IProofStore
{
    /// <summary>
    /// Stores the saves in one transaction. The same save again (game, device, score, date text) stores nothing
    /// twice; under another name it renames the save, and a proven one is replayed again to carry the name.
    /// </summary>
    Task AddProofsAsync(IReadOnlyList<ProofRow> rows, CancellationToken cancellationToken = default);

    /// <summary>
    /// Takes up to <paramref name="limit"/> saves to verify, oldest first: pending ones, and ones taken before
    /// <paramref name="staleBeforeMs"/> by a verifier that never finished. Several servers on one database never
    /// take the same save.
    /// </summary>
    Task<IReadOnlyList<ProofRow>> ClaimProofsAsync(int limit, long nowMs, long staleBeforeMs, CancellationToken cancellationToken = default);

    Task SetProofStateAsync(long id, ProofState state, string reason, CancellationToken cancellationToken = default);

    /// <summary>A device's saves of a game, oldest first (the operator, tests).</summary>
    Task<IReadOnlyList<ProofRow>> ProofsOfDeviceAsync(string gameId, string uid, CancellationToken cancellationToken = default);
}
