using Loftwick.Engine.Core;

namespace Loftwick.Game.Game;

/// <summary>A score popup: books its points when it starts, drifts up and is gone after a second.</summary>
public sealed class ScoreAdditionTxt : Component
{
    public float _lifeTime = 1f;
    public float _speed = 0.005f;
    public int _score = 500;

    private static long _lives;

    /// <summary>Which life of a popup this is: a pooled popup is used again, and each use is a pop of its own.</summary>
    public long Life { get; private set; }

    protected override void OnCreated() => Life = Interlocked.Increment(ref _lives);

    protected override void OnStarted()
    {
        Destroy(Object, _lifeTime);
        FindFirst<GamePlayManager>()?.AddScore(_score);
    }

    protected override void OnFrame() => Transform.Translate(Transform.Up * _speed);
}
