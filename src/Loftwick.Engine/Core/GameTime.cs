namespace Loftwick.Engine.Core;

/// <summary>Frame delta and game time. Game time is kept in double so a fixed 1/60 s step stays exact for minutes.</summary>
public sealed class GameTime
{
    public const float FixedStep = 1f / 60f;

    /// <summary>Seconds since the previous frame (after <see cref="TimeScale"/>).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Game seconds since the world started.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds since the world started, unaffected by <see cref="TimeScale"/>.</summary>
    public double RealTime { get; private set; }

    public int FrameCount { get; private set; }
    public float TimeScale { get; set; } = 1f;

    internal void Advance(float realDelta)
    {
        realDelta = Math.Clamp(realDelta, 0f, 0.1f);
        DeltaTime = realDelta * TimeScale;
        Time += DeltaTime;
        RealTime += realDelta;
        FrameCount++;
    }
}
