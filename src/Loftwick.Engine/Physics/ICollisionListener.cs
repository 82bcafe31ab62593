namespace Loftwick.Engine.Physics;

/// <summary>A component told when a contact of its object's colliders (or its body's) begins.</summary>
public interface ICollisionListener
{
    void OnCollisionBegan(Collision collision);
}
