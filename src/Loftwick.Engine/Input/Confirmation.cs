namespace Loftwick.Engine.Input;

/// <summary>
/// A question the player must answer with a second decision: only a press that began a short pause after the
/// question showed answers it, so a double click (or a key pressed twice) on what asked is never the answer.
/// Every confirmation of the game goes through one of these.
/// </summary>
public sealed class Confirmation
{
    /// <summary>Beyond the double-click time: the second press of a double click can never answer.</summary>
    public const double MinPauseSeconds = 0.45;

    private double _askedAt;

    public bool IsAsked { get; private set; }

    /// <summary>The question shows now.</summary>
    public void Ask(InputState input)
    {
        IsAsked = true;
        _askedAt = input.FrameTime;
    }

    public void Withdraw() => IsAsked = false;

    /// <summary>True when the press being handled answers the question: it began at least the pause after it showed.</summary>
    public bool IsAnsweredBy(InputState input) => IsAsked && input.LastPressTime >= _askedAt + MinPauseSeconds;
}
