namespace Loftwick.Engine;

/// <summary>Something a routine can yield to wait on; the scheduler asks each frame whether it is done.</summary>
public interface IWaitCondition
{
    bool KeepWaiting { get; }
}

/// <summary>Yield this to wait N seconds of game time.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to wait until a condition holds, checked once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : IWaitCondition
{
    public bool KeepWaiting => !condition();
}
