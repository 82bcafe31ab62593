using Loftwick.Engine.Core;
using Loftwick.Engine.Physics;

namespace Loftwick.Game.Game.Board;

/// <summary>
/// The one rule for "the board is still", for the status check and the hint advisor alike: every dynamic
/// body asleep (the physics puts a body to sleep once it has lain still a while) and no piece on its way (<see cref="IMovingPiece"/>: the fired rocket).
/// The status check judges once it holds; the advisor reads the board only after <see cref="QuietFrames"/>
/// such frames in a row.
/// </summary>
public static class BoardStillness
{
    /// <summary>Still frames in a row before the advisor reads the board: a pop's neighbours take a step to wake.</summary>
    public const int QuietFrames = 6;

    /// <summary>Fixed, kinematic or asleep; no body at all is at rest too.</summary>
    public static bool IsAtRest(RigidBody? body) => body is null || body.Kind != BodyKind.Dynamic || !body.IsAwake;

    /// <summary>Every body at rest.</summary>
    public static bool BodiesAtRest(World world)
    {
        // asked every frame while a level plays: lists kept, no search allocates
        var bodies = Bodies;
        world.FindAll(bodies);
        var still = true;
        foreach (var body in bodies)
            if (!IsAtRest(body)) { still = false; break; }
        bodies.Clear();
        return still;
    }

    /// <summary>Every body at rest and no piece on its way.</summary>
    public static bool IsStill(World world)
    {
        if (!BodiesAtRest(world)) return false;
        var movers = Movers;
        world.FindAll(movers);
        var still = true;
        foreach (var mover in movers)
            if (mover.IsOnItsWay) { still = false; break; }
        movers.Clear();
        return still;
    }

    [ThreadStatic] private static List<RigidBody>? _bodies;
    [ThreadStatic] private static List<IMovingPiece>? _movers;
    private static List<RigidBody> Bodies => _bodies ??= new List<RigidBody>();
    private static List<IMovingPiece> Movers => _movers ??= new List<IMovingPiece>();
}
