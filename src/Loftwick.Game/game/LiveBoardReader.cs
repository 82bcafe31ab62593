using System.Text;
using Loftwick.Engine.Core;
using Loftwick.Engine.Physics;
using Loftwick.Game.Art;
using Loftwick.Game.Levels;
using Loftwick.Game.Levels.Solver;

namespace Loftwick.Game.Game;

/// <summary>
/// Reads the board of a running level from its physics world into the solver's model: each block and dragon
/// goes to the column its position is nearest to, and each column lists its pieces from the bottom up as they
/// lie. The rocket counts while it can still be fired (not yet fired, not gone). Read a settled board: while
/// pieces fall, the columns are what they will be only in order, not yet in place.
/// </summary>
public static class LiveBoardReader
{
    public static BoardModel Read(World world, LevelLayout layout) => ReadLive(world, layout.Width).Model;

    /// <summary>The model with the piece that lies in each of its cells, so an answer can be shown on the board.</summary>
    public static LiveBoard ReadLive(World world, int width)
    {
        var pieces = new List<(float Y, char Mark, SceneObject Piece)>[width];
        for (var x = 0; x < width; x++) pieces[x] = new List<(float, char, SceneObject)>();

        foreach (var block in world.FindAll<DestructibleBlock>())
        {
            var letter = LetterOf(block.Tag);
            if (letter != null) Put(block.Object, letter.Value);
        }
        // a dragon saved this frame is gone at its end: it is no part of the board
        foreach (var dragon in world.FindAll<Dragon>())
            if (!dragon.IsSaved) Put(dragon.Object, LevelLayout.DragonMark);

        var cols = new string[width];
        var cells = new SceneObject[width][];
        var sb = new StringBuilder();
        for (var x = 0; x < width; x++)
        {
            sb.Clear();
            var column = pieces[x].OrderBy(p => p.Y).ToList();
            foreach (var (_, mark, _) in column) sb.Append(mark);
            cols[x] = sb.ToString();
            cells[x] = column.Select(p => p.Piece).ToArray();
        }
        var bonus = GamePlayManager.IsBonusScene(world.Scenes.ActiveName);
        return new LiveBoard(new BoardModel(cols, RocketRail(world, width), !bonus), cells);

        void Put(SceneObject piece, char mark)
        {
            var p = piece.Transform.Position;
            var col = ColumnOf(p.X, width);
            // a piece beside the board (none should be) is no part of any column
            if (col >= 0 && col < width) pieces[col].Add((p.Y, mark, piece));
        }
    }

    /// <summary>True when nothing on the board moves: the moment to read it.</summary>
    public static bool IsSettled(World world)
    {
        // asked every frame while a level plays: one list kept, no search allocates
        var bodies = Bodies;
        world.FindAll(bodies);
        for (var i = 0; i < bodies.Count; i++)
            if (bodies[i].Kind == BodyKind.Dynamic && bodies[i].IsAwake) { bodies.Clear(); return false; }
        bodies.Clear();
        return true;
    }

    [ThreadStatic] private static List<RigidBody>? _bodies;
    private static List<RigidBody> Bodies => _bodies ??= new List<RigidBody>();

    private static int ColumnOf(float x, int width) => (int)MathF.Round(x + (width - 1) / 2f);

    private static char? LetterOf(string tag)
    {
        foreach (var kind in BlockColors.All)
            if (kind.Tag == tag) return kind.Letter;
        return null;
    }

    private static (int, int)? RocketRail(World world, int width)
    {
        if (world.FindFirst<GamePlayManager>()?.Rocket is not { IsDestroyed: false } obj) return null;
        if (obj.GetComponent<Rocket>() is not { State: not RocketState.Firing, SliderOrigin: { } a, SliderEndPoint: { } b }) return null;
        return (ColumnOf(a.Position.X, width), ColumnOf(b.Position.X, width));
    }
}
