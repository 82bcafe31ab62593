namespace Loftwick.Server.Scores;

/// <summary>
/// What the server asks of a run's proof, without knowing what a run is: the host gives it a verifier of the
/// game's (the server's own rooms know neither the game nor its engine).
/// </summary>
public interface IRunVerifier
{
    /// <summary>The cheap checks, at the request: null when the proof is worth replaying, else the refusal's reason.</summary>
    string? Precheck(string proof, string uid, long score, int star);

    /// <summary>Replays the proof: null when it gives exactly the claimed score and star, else the refusal's reason.</summary>
    Task<string?> VerifyAsync(string proof, long score, int star, CancellationToken cancellationToken);

    /// <summary>The cheap checks of a daily level's proof.</summary>
    string? PrecheckDaily(string proof, string uid, long score);

    /// <summary>Replays the daily level of <paramref name="day"/>: null when it is won with exactly these taps and score.</summary>
    Task<string?> VerifyDailyAsync(string proof, string day, int taps, long score, CancellationToken cancellationToken);
}
