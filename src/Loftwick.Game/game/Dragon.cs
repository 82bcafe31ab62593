using Loftwick.Engine.Core;
using Loftwick.Engine.Physics;
using Loftwick.Game.Game.Board;

namespace Loftwick.Game.Game;

/// <summary>A dragon resting on the wall; saved (and scored) when it touches the floor.</summary>
public sealed class Dragon : GridObject, ICollisionListener
{
    public const string FloorTag = "Floor";

    public Template? _savedEffectTemplate;
    public Template? _scoreAdditionTemplate;

    public GamePlayManager? _gamePlayManager;

    private bool _saved;

    /// <summary>Touched the floor: scored, and gone at the end of this frame.</summary>
    public bool IsSaved => _saved;

    /// <summary>At rest as <see cref="BoardStillness"/> counts a body.</summary>
    public bool IsAtRest => BoardStillness.IsAtRest(GetComponent<RigidBody>());

    protected override void OnStarted() => _gamePlayManager = FindFirst<GamePlayManager>();

    void ICollisionListener.OnCollisionBegan(Collision collision)
    {
        if (collision.Other.Tag == FloorTag) IncrementScoreAndRemove();
    }

    public void IncrementScoreAndRemove()
    {
        // Two contacts can begin in one frame; the dragon is saved and scored once.
        if (_saved) return;
        _saved = true;
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        if (_savedEffectTemplate != null) Instantiate(_savedEffectTemplate, pos, rot);
        if (_scoreAdditionTemplate != null) Instantiate(_scoreAdditionTemplate, pos, rot);
        Destroy(Object);
        // the last dragon saved wins the level at once, even when no pop follows
        if (_gamePlayManager is { IsDestroyed: false } manager) manager.DragonSaved();
    }
}
