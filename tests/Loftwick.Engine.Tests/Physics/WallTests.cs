using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Physics;
using Loftwick.Engine.Runtime;

namespace Loftwick.Engine.Tests.Physics;

public class WallTests
{
    private const int Columns = 8, Rows = 10;

    [Fact]
    public void WallStandsSleepsAndResettlesIntoGaps()
    {
        var world = new EngineWorld();
        PhysicsScene.Floor(world);
        var wall = PhysicsScene.Wall(world, Columns, Rows);

        // A ten-high column settles about 0.011 at its top before it sleeps; after that it must not move.
        PhysicsScene.Seconds(world, 1.5f);
        AssertNear(wall, (col, row) => PhysicsScene.Cell(col, row), 0.015f, "settling");
        var settled = Positions(wall);
        PhysicsScene.Seconds(world, 1.5f);
        AssertNear(wall, (col, row) => settled[col, row], 0.001f, "standing");
        AssertAsleep(wall);

        // Single cells out of three columns, two stacked cells out of a fourth, and a bottom cell.
        var gaps = new (int Col, int Row)[] { (0, 0), (3, 4), (5, 9), (7, 2), (7, 3) };
        foreach (var (col, row) in gaps) world.Destroy(wall[col, row]);
        world.Step(GameTime.FixedStep);
        foreach (var (col, row) in gaps) wall[col, row] = null!;

        PhysicsScene.Seconds(world, 4);
        // Each block lands one cell above the one beneath it, in its column. The woken wall also relaxes the
        // squeeze it slept with and neighbouring columns drag on each other through friction, so a block ends
        // up to about 0.03 from its settled place less the cells it dropped (a nine-high column that fell).
        for (var col = 0; col < Columns; col++)
        {
            var below = 0f;
            for (var row = 0; row < Rows; row++)
            {
                if (wall[col, row] is not { } block) continue;
                var y = block.Transform.Position.Y;
                Assert.Equal(col, block.Transform.Position.X, 0.01f);
                Assert.True(MathF.Abs(y - below - (below == 0 ? 0.5f : 1f)) <= 0.015f, $"{block.Name} re-settling: at {y}, block beneath at {below}");
                below = y;
            }
        }
        AssertNear(wall, (col, row) => settled[col, row] - Vector3.UnitY * gaps.Count(g => g.Col == col && g.Row < row), 0.04f, "re-settling");
        AssertAsleep(wall);
    }

    private static Vector3[,] Positions(SceneObject[,] wall)
    {
        var p = new Vector3[Columns, Rows];
        for (var col = 0; col < Columns; col++)
            for (var row = 0; row < Rows; row++)
                p[col, row] = wall[col, row].Transform.Position;
        return p;
    }

    private static void AssertNear(SceneObject[,] wall, Func<int, int, Vector3> expected, float tolerance, string when)
    {
        for (var col = 0; col < Columns; col++)
            for (var row = 0; row < Rows; row++)
            {
                if (wall[col, row] is not { } block) continue;
                var want = expected(col, row);
                var p = block.Transform.Position;
                Assert.True(Vector3.Distance(p, want) <= tolerance, $"{block.Name} {when}: at {p}, expected {want} within {tolerance}");
            }
    }

    private static void AssertAsleep(SceneObject[,] wall)
    {
        foreach (var block in wall)
            if (block != null) Assert.False(block.GetComponent<RigidBody>()!.IsAwake, $"{block.Name} is still awake");
    }
}
