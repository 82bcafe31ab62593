/*
 * Steps its object along its own up axis once a frame until the timed destroy requested at
 * creation removes it.
 */
using Loftwick.Engine.Core;


namespace Loftwick.Game.Game;

/// <summary>Rises from where a dragon was saved.</summary>
public sealed class DragonSavedEffect : Component
{
    public float _speed = 0.05f;
    public float _lifeTime = 3f;

    protected override void OnCreated() => Destroy(Object, _lifeTime);

    protected override void OnFrame() => Transform.Translate(Transform.Up * _speed);
}
