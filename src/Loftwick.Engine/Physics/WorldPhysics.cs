/*
 * Adds a Physics property to World that looks up its PhysicsWorld subsystem on each read.
 */
using Loftwick.Engine.Core;

namespace Loftwick.Engine.Physics;

/// <summary>The world's physics, as <c>world.Physics</c>.</summary>
public static class WorldPhysics
{
    extension(World world)
    {
        public PhysicsWorld Physics => world.Subsystem<PhysicsWorld>();
    }
}
