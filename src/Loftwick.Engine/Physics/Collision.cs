using Loftwick.Engine.Core;

namespace Loftwick.Engine.Physics;

/// <summary>A contact that began this frame, as seen by one side.</summary>
public readonly record struct Collision(Collider Collider, Collider OtherCollider)
{
    /// <summary>The object that was hit: the object of the other collider's rigid body, if it has one.</summary>
    public SceneObject Other => OtherCollider.HitObject;
}
