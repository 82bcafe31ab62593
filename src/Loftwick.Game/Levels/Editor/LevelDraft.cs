using System.Text;
using Loftwick.Game.Art;
using Loftwick.Game.Lang;

namespace Loftwick.Game.Levels.Editor;

/// <summary>
/// The level being built in the editor: a grid of cells up to the largest board, its size, title, music and
/// rocket rail, with undo and redo of every edit. A drag of the pointer is one edit. The grid is checked
/// against the level file's rules after every edit, each problem at the cell that breaks it, so what the
/// editor saves or plays always loads.
/// </summary>
public sealed class LevelDraft
{
    public const int MaxWidth = LevelLayout.MaxWidth;
    public const int MaxHeight = LevelLayout.MaxHeight;
    public const int MaxTitleLength = LevelLayout.MaxTitleLength;

    private char[,] _cells = NewGrid();
    private readonly List<Snapshot> _undo = new();
    private readonly List<Snapshot> _redo = new();
    private Snapshot? _strokeStart;

    public LevelDraft(int width = 6, int height = 8)
    {
        Width = Math.Clamp(width, 1, MaxWidth);
        Height = Math.Clamp(height, 1, MaxHeight);
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>A new board's title is the default in the chosen language.</summary>
    /// <summary>
    /// The level's title; until the player gives one it is the default title in the language shown now, so a
    /// language changed meanwhile changes it too (and it is saved in that language).
    /// </summary>
    public string Title
    {
        get => _title ?? Texts.Get("editor.default_title");
        private set => _title = value;
    }

    // null: the default title, not yet chosen
    private string? _title;
    public string Music { get; private set; } = GameSounds.MusicNames[0];
    public (int From, int To)? Rocket { get; private set; }

    /// <summary>Counts every change, so a view or a check knows when to look again.</summary>
    public int Version { get; private set; }

    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;

    /// <summary>The cell at a column (0 = left) and row (0 = bottom); outside the board it is empty.</summary>
    public char this[int col, int row] => col >= 0 && col < Width && row >= 0 && row < Height ? _cells[col, row] : LevelLayout.Empty;

    public static LevelDraft From(LevelLayout layout)
    {
        var d = new LevelDraft(layout.Width, layout.Height) { Title = layout.Title, Music = layout.Music, Rocket = layout.Rocket };
        for (var x = 0; x < layout.Width; x++)
            for (var y = 0; y < layout.Height; y++) d._cells[x, y] = layout[x, y];
        return d;
    }

    // ---- edits ---------------------------------------------------------------------------------------------

    /// <summary>Starts a stroke: the cells painted until <see cref="EndStroke"/> undo as one edit.</summary>
    public void BeginStroke() => _strokeStart ??= Save();

    public void EndStroke()
    {
        if (_strokeStart is not { } start) return;
        _strokeStart = null;
        if (!start.SameAs(Save())) Push(start);
    }

    /// <summary>Applies a tool to a cell; outside the board nothing happens. False when nothing changed.</summary>
    public bool Apply(EditorTool tool, int col, int row)
    {
        if (col < 0 || col >= Width || (!tool.IsRail && (row < 0 || row >= Height))) return false;
        var before = Save();
        switch (tool.Kind)
        {
            case EditorToolKind.Block:
            case EditorToolKind.Dragon:
                _cells[col, row] = tool.Letter;
                break;
            case EditorToolKind.Empty:
                _cells[col, row] = LevelLayout.Empty;
                break;
            case EditorToolKind.Eraser:
                for (var y = row; y < MaxHeight - 1; y++) _cells[col, y] = _cells[col, y + 1];
                _cells[col, MaxHeight - 1] = LevelLayout.Empty;
                break;
            case EditorToolKind.RailStart:
            case EditorToolKind.RailEnd:
                Rocket = NextRail(tool.Kind == EditorToolKind.RailStart, col);
                break;
        }
        return Changed(before);
    }

    private (int, int)? NextRail(bool start, int col)
    {
        if (Rocket is not var (from, to))
            // a rail needs two ends: the other one goes to the far side, where the player can move it
            return start ? (col, col == Width - 1 ? 0 : Width - 1) : (col == 0 ? Width - 1 : 0, col);
        if ((start ? from : to) == col) return null;
        var next = start ? (col, to) : (from, col);
        return next.Item1 == next.Item2 ? null : next;
    }

    public bool Resize(int width, int height)
    {
        var before = Save();
        Width = Math.Clamp(width, 1, MaxWidth);
        Height = Math.Clamp(height, 1, MaxHeight);
        return Changed(before);
    }

    /// <summary>Sets the title; the keys of one typing run undo as one edit.</summary>
    public bool SetTitle(string title)
    {
        var clean = Clean(title);
        if (clean == Title) return false;
        if (_typingTitle && _undo.Count > 0 && _strokeStart == null)
        {
            Title = clean;
            Version++;
            _redo.Clear();
            return true;
        }
        var before = Save();
        Title = clean;
        var changed = Changed(before);
        _typingTitle = true;
        return changed;
    }

    private bool _typingTitle;

    public bool SetMusic(string music)
    {
        if (!GameSounds.MusicNames.Contains(music)) return false;
        var before = Save();
        Music = music;
        return Changed(before);
    }

    /// <summary>The next of the game's tunes, round the list.</summary>
    public bool NextMusic()
    {
        var names = GameSounds.MusicNames;
        var i = names.ToList().IndexOf(Music);
        return SetMusic(names[(i + 1) % names.Count]);
    }

    public bool Undo() => Move(_undo, _redo);

    public bool Redo() => Move(_redo, _undo);

    private bool Move(List<Snapshot> from, List<Snapshot> to)
    {
        EndStroke();
        _typingTitle = false;
        if (from.Count == 0) return false;
        to.Add(Save());
        Restore(from[^1]);
        from.RemoveAt(from.Count - 1);
        Version++;
        return true;
    }

    private bool Changed(Snapshot before)
    {
        _typingTitle = false;
        if (before.SameAs(Save())) return false;
        Version++;
        // inside a stroke the whole stroke is one edit, pushed when it ends
        if (_strokeStart == null) Push(before);
        return true;
    }

    private void Push(Snapshot s)
    {
        _undo.Add(s);
        _redo.Clear();
    }

    private static string Clean(string title)
    {
        // one line of plain text: the file format has no escape for '#' (a comment) or line breaks
        var sb = new StringBuilder();
        foreach (var c in title)
            if (!char.IsControl(c) && c != '#') sb.Append(c);
        var s = sb.ToString().Trim();
        return s.Length > MaxTitleLength ? s[..MaxTitleLength].TrimEnd() : s;
    }

    // ---- rules ---------------------------------------------------------------------------------------------

    /// <summary>Every rule the board breaks, each at its cell, bottom row first: empty when it would load.</summary>
    public IReadOnlyList<DraftProblem> Problems()
    {
        var problems = new List<DraftProblem>();
        var dragons = 0;
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var c = _cells[x, y];
                if (c == LevelLayout.Empty) continue;
                var what = Texts.Get(c == LevelLayout.DragonMark ? "editor.what_dragon" : WhatKey(c));
                if (c == LevelLayout.DragonMark) dragons++;
                if (y > 0 && _cells[x, y - 1] == LevelLayout.Empty) problems.Add(new DraftProblem(x, y, Texts.Format("editor.rule_floats", what)));
                else if (y > 0 && _cells[x, y - 1] == LevelLayout.DragonMark) problems.Add(new DraftProblem(x, y, Texts.Format("editor.rule_on_dragon", what)));
                else if (y == 0 && c == LevelLayout.DragonMark) problems.Add(new DraftProblem(x, y, Texts.Get("editor.rule_dragon_floor")));
            }
        if (dragons == 0) problems.Add(new DraftProblem(-1, -1, Texts.Get("editor.rule_no_dragon")));
        if (problems.Count == 0)
        {
            // whatever else the loader refuses, it says so here rather than when the level is played
            try { LevelLayout.Parse("Draft", ToText()); }
            catch (LevelFormatException e) { problems.Add(new DraftProblem(-1, -1, e.Problem)); }
        }
        return problems;
    }

    /// <summary>The text key naming a block of a colour in a rule message ("the red block").</summary>
    public static string WhatKey(char letter) => $"editor.what_{BlockColors.ByLetter(letter)?.Tag.ToLowerInvariant()}";

    /// <summary>The board in the level file format: the grid, title, music and rail.</summary>
    public string ToText()
    {
        var sb = new StringBuilder();
        sb.Append("title: ").Append(Title).Append('\n');
        sb.Append("music: ").Append(Music).Append('\n');
        if (Rocket is var (from, to)) sb.Append("rocket: ").Append(from).Append(' ').Append(to).Append('\n');
        sb.Append("board:\n");
        for (var y = Height - 1; y >= 0; y--)
        {
            for (var x = 0; x < Width; x++)
            {
                if (x > 0) sb.Append(' ');
                sb.Append(_cells[x, y]);
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>The draft as a level to play, under a scene name; throws what the loader throws when it breaks a rule.</summary>
    public LevelLayout ToLayout(string name) => LevelLayout.Parse(name, ToText());

    // ---- snapshots -----------------------------------------------------------------------------------------

    private static char[,] NewGrid()
    {
        var g = new char[MaxWidth, MaxHeight];
        for (var x = 0; x < MaxWidth; x++)
            for (var y = 0; y < MaxHeight; y++) g[x, y] = LevelLayout.Empty;
        return g;
    }

    private Snapshot Save() => new((char[,])_cells.Clone(), Width, Height, _title, Music, Rocket);

    private void Restore(Snapshot s)
    {
        _cells = (char[,])s.Cells.Clone();
        (Width, Height, _title, Music, Rocket) = (s.Width, s.Height, s.Title, s.Music, s.Rocket);
    }

    private sealed record Snapshot(char[,] Cells, int Width, int Height, string? Title, string Music, (int, int)? Rocket)
    {
        public bool SameAs(Snapshot o) =>
            Width == o.Width && Height == o.Height && Title == o.Title && Music == o.Music && Rocket == o.Rocket
            && Cells.Cast<char>().SequenceEqual(o.Cells.Cast<char>());
    }
}
