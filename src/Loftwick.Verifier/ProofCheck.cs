using Loftwick.Game.Scores;

namespace Loftwick.Verifier;

/// <summary>
/// The cheap refusals, from the proof's header alone (nothing inflated, nothing replayed): a proof of another
/// format, game version, content or device, a claim the header does not make, a score no run can reach.
/// </summary>
public static class ProofCheck
{
    /// <summary>Null when the proof is worth replaying, else the reason it is refused.</summary>
    public static string? Precheck(string? text, string uid, long score, int star, string contentFolder, IReadOnlyCollection<string> versions)
    {
        if (RunProof.ReadHeader(text, out var reason) is not { } proof) return reason;
        if (!versions.Contains(proof.GameVersion)) return $"game version {Clip(proof.GameVersion)} cannot be replayed here";
        if (!proof.ContentHash.AsSpan().SequenceEqual(RunProof.ContentHashOf(contentFolder))) return "proof played on other level content";
        if (!proof.DeviceTag.AsSpan().SequenceEqual(RunProof.DeviceTagOf(uid))) return "proof of another device";
        if (proof.Score != score) return $"proof is of score {proof.Score}, the save claims {score}";
        if (proof.Star != star) return $"proof is of star {proof.Star}, the save claims {star}";
        var bound = ScoreBound.Of(contentFolder);
        if (score > bound) return $"score {score} is above the most the shipped levels give ({bound})";
        return null;
    }

    private static string Clip(string text) => text.Length <= 20 ? text : text[..20] + "...";
}
