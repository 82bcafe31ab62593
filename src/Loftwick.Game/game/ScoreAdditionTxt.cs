using Loftwick.Engine.Core;


namespace Loftwick.Game.Game;

/// <summary>A score popup: books its points when it starts, drifts up and is gone after a second.</summary>
public sealed class ScoreAdditionTxt : Component
{
    public float _lifeTime = 1f;
    public float _speed = 0.005f;
    public int _score = 500;

    protected override void OnStarted()
    {
        Destroy(Object, _lifeTime);
        FindFirst<GamePlayManager>()?.AddScore(_score);
    }

    protected override void OnFrame() => Transform.Translate(Transform.Up * _speed);
}
