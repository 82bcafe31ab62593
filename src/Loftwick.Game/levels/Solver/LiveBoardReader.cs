using System.Text;
using Loftwick.Engine;

namespace Loftwick.Game.Levels.Solver;

/// <summary>
/// Reads the board of a running level from its physics world into the solver's model: each block and dragon
/// goes to the column its position is nearest to, and each column lists its pieces from the bottom up as they
/// lie. The rocket counts while it can still be fired (not yet fired, not gone). Read a settled board: while
/// pieces fall, the columns are what they will be only in order, not yet in place.
/// </summary>
public static class LiveBoardReader
{
    public static BoardModel Read(World world, LevelLayout layout)
    {
        var width = layout.Width;
        var pieces = new List<(float Y, char Mark)>[width];
        for (var x = 0; x < width; x++) pieces[x] = new List<(float, char)>();

        foreach (var block in world.FindAll<DestructibleBlock>())
        {
            var letter = LetterOf(block.Tag);
            if (letter != null) Put(block.Transform.Position, letter.Value);
        }
        foreach (var dragon in world.FindAll<Dragon>())
            Put(dragon.Transform.Position, LevelLayout.DragonMark);

        var cols = new string[width];
        var sb = new StringBuilder();
        for (var x = 0; x < width; x++)
        {
            sb.Clear();
            foreach (var (_, mark) in pieces[x].OrderBy(p => p.Y)) sb.Append(mark);
            cols[x] = sb.ToString();
        }
        var bonus = GamePlayManager.IsBonusScene(world.Scenes.ActiveName);
        return new BoardModel(cols, RocketRail(world, width), !bonus);

        void Put(System.Numerics.Vector3 p, char mark)
        {
            var col = ColumnOf(p.X, width);
            // a piece beside the board (none should be) is no part of any column
            if (col >= 0 && col < width) pieces[col].Add((p.Y, mark));
        }
    }

    /// <summary>True when nothing on the board moves: the moment to read it.</summary>
    public static bool IsSettled(World world) =>
        !world.FindAll<RigidBody>().Any(b => b.Kind == BodyKind.Dynamic && b.IsAwake);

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
