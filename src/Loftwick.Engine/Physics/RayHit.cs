using System.Numerics;
using Loftwick.Engine.Core;

namespace Loftwick.Engine.Physics;

public readonly record struct RayHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The object hit: the object of the collider's rigid body, if it has one.</summary>
    public SceneObject Object => Collider.HitObject;
}
