using Loftwick.Engine.Core;

namespace Loftwick.Game.Game.Effects;

/// <summary>Rises from where a dragon was saved.</summary>
public sealed class DragonSavedEffect : Component
{
    public float _speed = 0.05f;
    public float _lifeTime = 3f;

    private static long _lives;

    /// <summary>Which life of an effect this is: a pooled effect is used again, and each use is a save of its own.</summary>
    public long Life { get; private set; }

    protected override void OnCreated()
    {
        Life = Interlocked.Increment(ref _lives);
        Destroy(Object, _lifeTime);
    }

    protected override void OnFrame() => Transform.Translate(Transform.Up * _speed);
}
