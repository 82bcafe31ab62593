namespace Loftwick.Engine.Routines;

/// <summary>Yield this to wait N seconds of game time.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
