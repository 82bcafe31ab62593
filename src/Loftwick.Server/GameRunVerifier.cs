/*
 * Passes each call straight to a single ProofVerifier, built once with the given slot count, so
 * results and exceptions reach the caller unchanged.
 */
using Loftwick.Server.Scores;
using Loftwick.Verifier;

namespace Loftwick.Server;

/// <summary>The host's wiring of the game's verifier into the server's own interface.</summary>
public sealed class GameRunVerifier(int slots) : IRunVerifier
{
    private readonly ProofVerifier _verifier = new(slots);

    /// <summary>
    /// The save endpoint reads null as no objection and any other text as the reason for refusal.
    /// </summary>
    public string? Precheck(string proof, string uid, long score, int star) => _verifier.Precheck(proof, uid, score, star);

    public Task<string?> VerifyAsync(string proof, long score, int star, CancellationToken cancellationToken) =>
        _verifier.VerifyAsync(proof, score, star, cancellationToken);

    public string? PrecheckDaily(string proof, string uid, long score) => _verifier.PrecheckDaily(proof, uid, score);

    public Task<string?> VerifyDailyAsync(string proof, string day, int taps, long score, CancellationToken cancellationToken) =>
        _verifier.VerifyDailyAsync(proof, day, taps, score, cancellationToken);
}
