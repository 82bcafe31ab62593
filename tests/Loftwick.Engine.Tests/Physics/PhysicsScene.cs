/*
 * Builds the common scenes of the physics tests and advances them in fixed steps. The floor's top
 * lies at y = 0, so a unit block resting on it has its centre at 0.5 and one stacked on that at
 * 1.5; the heights expected by the tests rely on this.
 */
using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Physics;

namespace Loftwick.Engine.Tests.Physics;

/// <summary>Small scenes for the physics tests: a floor, unit blocks, a wall of them.</summary>
internal static class PhysicsScene
{
    public static SceneObject Floor(World world, float width = 40, float z = 0)
    {
        var floor = world.CreateObject("Floor");
        floor.Tag = "Floor";
        floor.Transform.Position = new Vector3(0, -0.5f, z);
        floor.AddComponent(new BoxCollider { Size = new Vector3(width, 1, 1) });
        return floor;
    }

    public static SceneObject Block(World world, string name, Vector3 position, bool body = true, Vector3? size = null)
    {
        var block = world.CreateObject(name);
        block.Transform.Position = position;
        block.AddComponent(new BoxCollider { Size = size ?? Vector3.One });
        // Fixed rotation keeps a block from tipping. Without a body the block is only a collider
        // that stays where it is put.
        if (body) block.AddComponent(new RigidBody { FixedRotation = true });
        return block;
    }

    /// <summary>Columns x rows of unit blocks standing on the floor, named "B{col}_{row}".</summary>
    public static SceneObject[,] Wall(World world, int columns, int rows)
    {
        var blocks = new SceneObject[columns, rows];
        for (var row = 0; row < rows; row++)
            for (var col = 0; col < columns; col++)
                blocks[col, row] = Block(world, $"B{col}_{row}", Cell(col, row));
        return blocks;
    }

    /// <summary>
    /// Cells are one unit apart, so neighbouring blocks touch; column 2, row 3 is centred at (2,
    /// 3.5, 0).
    /// </summary>
    public static Vector3 Cell(int col, int row) => new(col, 0.5f + row, 0);

    public static void Frames(World world, int frames)
    {
        for (var i = 0; i < frames; i++) world.Step(GameTime.FixedStep);
    }

    /// <summary>
    /// Counts 60 frames to the second and rounds up, so 1.5 seconds gives 90 frames.
    /// </summary>
    public static void Seconds(World world, float seconds) => Frames(world, (int)MathF.Ceiling(seconds * 60));
}
