using System.Globalization;
using Loftwick.Engine.Logging;
using Loftwick.Game.Art;

namespace Loftwick.Game.Levels;

/// <summary>
/// A level as a person writes it: a few "key: value" lines, then "board:" and the grid, top row first.
/// Cells are colour letters (R G B Y P O), D for a dragon and '.' for empty; spaces between cells are optional.
/// <code>
/// title: First Flight
/// music: meadow          (meadow, breeze or festival)
/// rocket: 0 5            (optional: the columns of the rocket's slider ends)
/// board:
/// . D . . D .
/// R R G G B B
/// </code>
/// </summary>
public sealed class LevelLayout
{
    public const int MaxWidth = 8;
    public const int MaxHeight = 11;

    /// <summary>The longest title kept: a longer one, typed into a file by hand, is cut as the editor cuts it.</summary>
    public const int MaxTitleLength = 40;

    private static string CapTitle(string title)
    {
        if (title.Length <= MaxTitleLength) return title;
        var cut = char.IsHighSurrogate(title[MaxTitleLength - 1]) ? MaxTitleLength - 1 : MaxTitleLength;
        return title[..cut].TrimEnd();
    }
    public const char Empty = '.';
    public const char DragonMark = 'D';

    private readonly char[,] _cells;

    private LevelLayout(string name, string title, string music, char[,] cells, (int From, int To)? rocket)
    {
        Name = name;
        Title = title;
        Music = music;
        _cells = cells;
        Rocket = rocket;
    }

    public string Name { get; }
    public string Title { get; }
    public string Music { get; }
    public int Width => _cells.GetLength(0);
    public int Height => _cells.GetLength(1);

    /// <summary>The columns of the rocket slider's two ends, or null in a level without a rocket.</summary>
    public (int From, int To)? Rocket { get; }

    /// <summary>The cell at a column (0 = left) and row (0 = bottom).</summary>
    public char this[int col, int row] => _cells[col, row];

    public int DragonCount
    {
        get
        {
            var n = 0;
            foreach (var c in _cells) if (c == DragonMark) n++;
            return n;
        }
    }

    public int BlockCount
    {
        get
        {
            var n = 0;
            foreach (var c in _cells) if (c != DragonMark && c != Empty) n++;
            return n;
        }
    }

    /// <summary>Each column from the bottom up, without the empty cells above it.</summary>
    public IReadOnlyList<string> Columns
    {
        get
        {
            var cols = new List<string>();
            for (var x = 0; x < Width; x++)
            {
                var s = "";
                for (var y = 0; y < Height && _cells[x, y] != Empty; y++) s += _cells[x, y];
                cols.Add(s);
            }
            return cols;
        }
    }

    /// <summary>The most a level file may hold: a board and a few lines of text take a few hundred bytes.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>The board part of a level file ("board:" and its rows, top row first) for cells given by column and row from the bottom.</summary>
    public static string BoardText(char[,] cells)
    {
        var text = new System.Text.StringBuilder("board:\n");
        for (var y = cells.GetLength(1) - 1; y >= 0; y--)
        {
            for (var x = 0; x < cells.GetLength(0); x++)
            {
                if (x > 0) text.Append(' ');
                text.Append(cells[x, y]);
            }
            text.Append('\n');
        }
        return text.ToString();
    }

    public static LevelLayout Load(string path)
    {
        var file = Path.GetFileName(path);
        string text;
        try { text = SafeFile.ReadAllText(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFormatException(file, 0, $"cannot be read ({e.Message})");
        }
        return Parse(Path.GetFileNameWithoutExtension(path), text, file);
    }

    public static LevelLayout Parse(string name, string text, string? fileName = null)
    {
        var file = fileName ?? name + ".txt";
        var lines = text.Replace("\r\n", "\n").Split('\n');
        var header = ReadHeader(file, lines, out var boardAt);
        var rows = BoardRows(lines, boardAt);
        if (rows.Count == 0)
            throw new LevelFormatException(file, lines.Length, "no board: add a \"board:\" line followed by the grid");
        var cells = ReadCells(file, rows);
        CheckStacking(file, cells, rows);
        var width = cells.GetLength(0);
        if (header.Rocket is var (from, to) && (from >= width || to >= width))
            throw new LevelFormatException(file, LineOf(lines, "rocket"), $"rocket columns must lie between 0 and {width - 1}");
        return new LevelLayout(name, header.Title ?? name, header.Music ?? GameSounds.MusicNames[0], cells, header.Rocket);
    }

    /// <summary>What the lines above the board give; a key left out is null.</summary>
    private readonly record struct Header(string? Title, string? Music, (int From, int To)? Rocket);

    /// <summary>A line without its comment and outer spaces.</summary>
    private static string Content(string raw)
    {
        var hash = raw.IndexOf('#');
        return (hash >= 0 ? raw[..hash] : raw).Trim();
    }

    /// <summary>
    /// The "key: value" lines up to "board:"; <paramref name="boardAt"/> is the index of the line after it, or
    /// -1 when there is no "board:" line.
    /// </summary>
    private static Header ReadHeader(string file, string[] lines, out int boardAt)
    {
        string? title = null, music = null;
        (int, int)? rocket = null;
        var seen = new HashSet<string>();
        boardAt = -1;
        for (var i = 0; i < lines.Length && boardAt < 0; i++)
        {
            var lineNo = i + 1;
            var line = Content(lines[i]);
            if (line.Length == 0) continue;
            var colon = line.IndexOf(':');
            if (colon < 0) throw new LevelFormatException(file, lineNo, $"expected \"key: value\" or \"board:\", found {LogText.Quote(line)}");
            var key = line[..colon].Trim().ToLowerInvariant();
            var value = line[(colon + 1)..].Trim();
            if (!seen.Add(key)) throw new LevelFormatException(file, lineNo, $"{LogText.Quote(key)} is given twice");
            switch (key)
            {
                case "title":
                    title = CapTitle(value);
                    break;
                case "music":
                    if (!GameSounds.MusicNames.Contains(value))
                        throw new LevelFormatException(file, lineNo, $"unknown music {LogText.Quote(value)} (use {string.Join(", ", GameSounds.MusicNames)})");
                    music = value;
                    break;
                case "rocket":
                    rocket = ParseRocket(file, lineNo, value);
                    break;
                case "board":
                    if (value.Length > 0) throw new LevelFormatException(file, lineNo, "the grid starts on the line after \"board:\"");
                    boardAt = i + 1;
                    break;
                default:
                    throw new LevelFormatException(file, lineNo, $"unknown key {LogText.Quote(key)} (use title, music, rocket, board)");
            }
        }
        return new Header(title, music, rocket);
    }

    /// <summary>The board's non-empty lines from <paramref name="boardAt"/> on, top row first, spaces between cells dropped.</summary>
    private static List<(int Line, string Cells)> BoardRows(string[] lines, int boardAt)
    {
        var rows = new List<(int Line, string Cells)>();
        if (boardAt < 0) return rows;
        for (var i = boardAt; i < lines.Length; i++)
        {
            var line = Content(lines[i]);
            if (line.Length > 0) rows.Add((i + 1, line.Replace(" ", "").Replace("\t", "")));
        }
        return rows;
    }

    /// <summary>The grid, row 0 at the bottom: within the size limits, every row as wide as the first, every cell known.</summary>
    private static char[,] ReadCells(string file, List<(int Line, string Cells)> rows)
    {
        if (rows.Count > MaxHeight)
            throw new LevelFormatException(file, rows[MaxHeight].Line, $"the board is taller than {MaxHeight} rows");
        var width = rows[0].Cells.Length;
        if (width > MaxWidth) throw new LevelFormatException(file, rows[0].Line, $"the board is wider than {MaxWidth} columns");
        var height = rows.Count;
        var cells = new char[width, height];
        for (var r = 0; r < height; r++)
        {
            var (lineNo, row) = rows[r];
            if (row.Length != width)
                throw new LevelFormatException(file, lineNo, $"row has {row.Length} cells, the first row has {width}");
            var y = height - 1 - r;
            for (var x = 0; x < width; x++)
            {
                var c = char.ToUpperInvariant(row[x]);
                if (c != Empty && c != DragonMark && BlockColors.ByLetter(c) == null)
                    throw new LevelFormatException(file, lineNo,
                        $"unknown cell '{row[x]}' in column {x + 1} (use {string.Join(" ", BlockColors.Letters.ToCharArray())}, D for a dragon, . for empty)");
                cells[x, y] = c;
            }
        }
        return cells;
    }

    /// <summary>Every column stands on the floor with its dragons on top, none on the floor, and there is at least one dragon.</summary>
    private static void CheckStacking(string file, char[,] cells, List<(int Line, string Cells)> rows)
    {
        var (width, height) = (cells.GetLength(0), cells.GetLength(1));
        var dragons = 0;
        for (var x = 0; x < width; x++)
            for (var y = 0; y < height; y++)
            {
                var c = cells[x, y];
                if (c == Empty) continue;
                var lineNo = rows[height - 1 - y].Line;
                if (y > 0 && cells[x, y - 1] == Empty)
                    throw new LevelFormatException(file, lineNo, $"'{c}' in column {x + 1} floats over an empty cell");
                if (y > 0 && cells[x, y - 1] == DragonMark)
                    throw new LevelFormatException(file, lineNo, $"'{c}' in column {x + 1} stands on a dragon; dragons sit on top of their column");
                if (c == DragonMark)
                {
                    dragons++;
                    if (y == 0) throw new LevelFormatException(file, lineNo, $"the dragon in column {x + 1} stands on the floor and would be saved at once");
                }
            }
        if (dragons == 0) throw new LevelFormatException(file, rows[^1].Line, "the board has no dragon (D) to bring down");
    }

    private static (int, int) ParseRocket(string file, int lineNo, string value)
    {
        var parts = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var a)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var b))
            throw new LevelFormatException(file, lineNo, $"rocket needs two column numbers, e.g. \"rocket: 0 5\", found {LogText.Quote(value)}");
        if (a == b) throw new LevelFormatException(file, lineNo, "the rocket's slider ends must be different columns");
        return (a, b);
    }

    private static int LineOf(string[] lines, string key)
    {
        for (var i = 0; i < lines.Length; i++)
            if (lines[i].TrimStart().StartsWith(key + ":", StringComparison.OrdinalIgnoreCase)) return i + 1;
        return 0;
    }
}
