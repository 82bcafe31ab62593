using System.Text;
using Loftwick.Engine.Core;
using Loftwick.Game.Art;
using Loftwick.Game.Game.Board;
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
        // read after every pop that settles: the working lists are kept, only the model handed out is new
        var scratch = _scratch ??= new Scratch();
        var pieces = scratch.Columns(width);
        world.FindAll(scratch.Blocks);
        foreach (var block in scratch.Blocks)
        {
            var letter = LetterOf(block.Tag);
            if (letter != null) Put(block.Object, letter.Value);
        }
        // a dragon saved this frame is gone at its end: it is no part of the board
        world.FindAll(scratch.Dragons);
        foreach (var dragon in scratch.Dragons)
            if (!dragon.IsSaved) Put(dragon.Object, LevelLayout.DragonMark);

        var cols = new string[width];
        var cells = new SceneObject[width][];
        var sb = scratch.Text;
        for (var x = 0; x < width; x++)
        {
            sb.Clear();
            var column = pieces[x];
            SortByHeight(column);
            var cell = new SceneObject[column.Count];
            for (var i = 0; i < column.Count; i++)
            {
                sb.Append(column[i].Mark);
                cell[i] = column[i].Piece;
            }
            cols[x] = sb.ToString();
            cells[x] = cell;
            column.Clear();
        }
        scratch.Blocks.Clear();
        scratch.Dragons.Clear();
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

    private sealed class Scratch
    {
        public readonly List<DestructibleBlock> Blocks = new();
        public readonly List<Dragon> Dragons = new();
        public readonly StringBuilder Text = new();
        private List<(float Y, char Mark, SceneObject Piece)>[] _columns = [];

        public List<(float Y, char Mark, SceneObject Piece)>[] Columns(int width)
        {
            if (_columns.Length < width)
            {
                var more = new List<(float, char, SceneObject)>[width];
                for (var x = 0; x < width; x++) more[x] = x < _columns.Length ? _columns[x] : new List<(float, char, SceneObject)>();
                _columns = more;
            }
            return _columns;
        }
    }

    [ThreadStatic] private static Scratch? _scratch;

    /// <summary>Bottom up, pieces at one height kept in the order they were found (a stable sort, as the model's key relies on it).</summary>
    private static void SortByHeight(List<(float Y, char Mark, SceneObject Piece)> column)
    {
        for (var i = 1; i < column.Count; i++)
        {
            var p = column[i];
            var j = i - 1;
            for (; j >= 0 && column[j].Y.CompareTo(p.Y) > 0; j--) column[j + 1] = column[j];
            column[j + 1] = p;
        }
    }

    /// <summary>True when nothing on the board moves: the moment to read it.</summary>
    public static bool IsSettled(World world) => BoardStillness.BodiesAtRest(world);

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
        if (obj.GetComponent<ILevelRocket>() is not { HasFired: false, SliderOrigin: { } a, SliderEndPoint: { } b }) return null;
        return (ColumnOf(a.Position.X, width), ColumnOf(b.Position.X, width));
    }
}
