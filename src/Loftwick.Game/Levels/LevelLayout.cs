using System.Globalization;
using Loftwick.Engine.Logging;
using Loftwick.Engine.Storage;
using Loftwick.Game.Art;
using Loftwick.Game.Game;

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
        string? title = null, music = null;
        (int, int)? rocket = null;
        var rows = new List<(int Line, string Cells)>();
        var inBoard = false;
        var seen = new HashSet<string>();

        for (var i = 0; i < lines.Length; i++)
        {
            var lineNo = i + 1;
            var raw = lines[i];
            var hash = raw.IndexOf('#');
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            if (inBoard)
            {
                rows.Add((lineNo, line.Replace(" ", "").Replace("\t", "")));
                continue;
            }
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
                    inBoard = true;
                    break;
                default:
                    throw new LevelFormatException(file, lineNo, $"unknown key {LogText.Quote(key)} (use title, music, rocket, board)");
            }
        }

        if (!inBoard || rows.Count == 0)
            throw new LevelFormatException(file, lines.Length, "no board: add a \"board:\" line followed by the grid");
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

        if (rocket is var (from, to) && (from >= width || to >= width))
            throw new LevelFormatException(file, LineOf(lines, "rocket"), $"rocket columns must lie between 0 and {width - 1}");

        return new LevelLayout(name, title ?? name, music ?? GameSounds.MusicNames[0], cells, rocket);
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
