using System.Collections.Concurrent;
using Loftwick.Game.Core;

namespace Loftwick.Verifier;

/// <summary>
/// Proofs checked and replayed for the score server: the cheap checks at once, replays on at most
/// <see cref="Slots"/> isolated copies of the game at a time, each copy made once and used again.
/// </summary>
public sealed class ProofVerifier
{
    private readonly SemaphoreSlim _slots;
    private readonly ConcurrentBag<ReplayContext> _idle = new();

    public ProofVerifier(int slots = 2, string? contentFolder = null)
    {
        Slots = Math.Max(1, slots);
        _slots = new SemaphoreSlim(Slots, Slots);
        ContentFolder = contentFolder ?? Path.Combine(AppContext.BaseDirectory, "content");
    }

    public int Slots { get; }
    public string ContentFolder { get; }

    /// <summary>The game versions whose runs this verifier replays: its own build's.</summary>
    public IReadOnlyCollection<string> Versions { get; } = [GameVersion.Text];

    /// <summary>Null when the proof is worth replaying, else why it is refused.</summary>
    public string? Precheck(string? proof, string uid, long score, int star) =>
        ProofCheck.Precheck(proof, uid, score, star, ContentFolder, Versions);

    /// <summary>
    /// Null when a replay gives exactly the claimed score and star, else the refusal's reason. Throws
    /// <see cref="InvalidOperationException"/> when no replay can be run in this process at all.
    /// </summary>
    public async Task<string?> VerifyAsync(string proof, long score, int star, CancellationToken cancellationToken = default)
    {
        var outcome = await ReplayAsync(proof, "", cancellationToken);
        if (!outcome.Replayed) return outcome.Reason;
        if (outcome.Score != score) return $"replay gives score {outcome.Score}, the save claims {score}";
        return outcome.Star != star ? $"replay gives star {outcome.Star}, the save claims {star}" : null;
    }

    /// <summary>The cheap checks of a daily level's proof.</summary>
    public string? PrecheckDaily(string? proof, string uid, long score) =>
        ProofCheck.Precheck(proof, uid, score, StarOf(score), ContentFolder, Versions);

    /// <summary>Null when the daily level of <paramref name="day"/> replays to a win of exactly these taps and score.</summary>
    public async Task<string?> VerifyDailyAsync(string proof, string day, int taps, long score, CancellationToken cancellationToken = default)
    {
        var outcome = await ReplayAsync(proof, day, cancellationToken);
        if (!outcome.Replayed) return outcome.Reason;
        if (outcome.Taps != taps) return $"replay gives {outcome.Taps} taps, the save claims {taps}";
        return outcome.Score != score ? $"replay gives score {outcome.Score}, the save claims {score}" : null;
    }

    private static int StarOf(long score) =>
        int.Parse(Loftwick.Game.Scores.StarBand.Of((int)Math.Clamp(score, 0, int.MaxValue)), System.Globalization.CultureInfo.InvariantCulture);

    private async Task<ReplayOutcome> ReplayAsync(string proof, string day, CancellationToken cancellationToken)
    {
        await _slots.WaitAsync(cancellationToken);
        try
        {
            if (!_idle.TryTake(out var context))
                context = ReplayContext.TryCreate(out var why) ?? throw new InvalidOperationException(why);
            try
            {
                return await Task.Run(() => context.Run(proof, ContentFolder, day), cancellationToken);
            }
            finally
            {
                _idle.Add(context);
            }
        }
        finally
        {
            _slots.Release();
        }
    }
}
