using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Input;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Art;
using Loftwick.Game.Game.Board;
using Loftwick.Game.Lang;
using Loftwick.Game.Levels.Play;
using Loftwick.Game.Levels.Solver;

namespace Loftwick.Game.Levels.Editor;

/// <summary>
/// The editor screen's controller: paints the draft's cells as the pointer drags over them or as the
/// keyboard cursor moves, keeps the cell pictures, rule marks and status line up to date, and asks the
/// level check about every board that keeps the rules. Its public handlers are bound to the screen's buttons.
/// </summary>
public sealed class LevelEditor : Component
{
    public const string SceneName = "Editor";
    public const string PlayName = "Your level";

    /// <summary>The cell widgets by column and row, the full largest grid; those outside the draft are hidden.</summary>
    public UiSprite[,] Cells = new UiSprite[LevelDraft.MaxWidth, LevelDraft.MaxHeight];
    public UiSprite[,] Marks = new UiSprite[LevelDraft.MaxWidth, LevelDraft.MaxHeight];
    public UiSprite[] RailCells = new UiSprite[LevelDraft.MaxWidth];
    public UiSprite? Cursor;
    public UiSprite?[] ToolFrames = Array.Empty<UiSprite?>();
    public UiLabel? Status;
    public UiLabel? Problem;
    public UiLabel? SizeText;
    public UiLabel? MusicText;
    public UiTextEntry? TitleEntry;
    public SceneObject? ShowMeButton;
    public SceneObject? SavePanel;
    public UiTextEntry? NameEntry;
    public UiLabel? SaveMessage;
    public BlockPalette? Palette;

    private DraftCheck? _check;
    /// <summary>
    /// The draft Version last drawn. Versions count up from 0, so -1 matches none and forces a
    /// redraw.
    /// </summary>
    private int _shownVersion = -1;
    private bool _painting;
    /// <summary>
    /// The cell the stroke last touched. The pointer rests on a cell for many frames, and the
    /// eraser pulls the column down by one each time it is applied, so repeating it would empty the
    /// cells above.
    /// </summary>
    private (int Col, int Row)? _lastPainted;

    public LevelDraft Draft => EditorSession.Draft;
    public EditorTool Tool { get; private set; } = EditorTool.Palette[0];
    public (int Col, int Row) CursorCell { get; private set; }
    public IReadOnlyList<DraftProblem> Problems { get; private set; } = Array.Empty<DraftProblem>();
    /// <summary>
    /// Made on first use, when World is asked for its node limit. OnDestroyed reads the field
    /// instead, so closing does not create a check.
    /// </summary>
    public DraftCheck Check => _check ??= new DraftCheck(LevelSolver.NodeLimitOf(World));

    public string StatusText => Status?.Text ?? "";

    protected override void OnStarted()
    {
        if (TitleEntry != null)
        {
            TitleEntry.Value = Draft.Title;
            TitleEntry.Changed += t => Draft.SetTitle(t);
        }
        if (Palette != null) Palette._editMode = true;
        SavePanel?.SetActive(false);
        DiscardPanel?.SetActive(false);
        CursorCell = (0, 0);
        SelectTool(0);
        Refresh();
    }

    protected override void OnDestroyed() => _check?.Dispose();

    protected override void OnFrame()
    {
        // Painting a rail cell leaves the cursor at row -1. Keys, which runs next, clamps it to
        // row 0 before Refresh indexes Cells with it, so these steps must keep their order.
        PointerPaint();
        if (World.Widgets.FocusedEntry == null) Keys();
        Check.Poll();
        Refresh();
    }

    // ---- painting ------------------------------------------------------------------------------------------

    private void PointerPaint()
    {
        if (SavePanel is { ActiveSelf: true } || DiscardPanel is { ActiveSelf: true }) return;
        var p = Input.PointerPosition;
        if (Input.ButtonWentDown(0) && CellUnder(p) is { } first)
        {
            _painting = true;
            _lastPainted = null;
            Draft.BeginStroke();
            World.Widgets.Focus(null);
            Paint(first);
        }
        else if (_painting && Input.IsButtonHeld(0) && CellUnder(p) is { } cell && cell != _lastPainted && !Tool.IsRail)
            Paint(cell);
        if (_painting && !Input.IsButtonHeld(0))
        {
            _painting = false;
            Draft.EndStroke();
        }
    }

    private void Paint((int Col, int Row) cell)
    {
        _lastPainted = cell;
        CursorCell = cell;
        Draft.Apply(Tool, cell.Col, cell.Row);
    }

    /// <summary>The draft cell (or rail cell, as row -1) under a screen point.</summary>
    private (int Col, int Row)? CellUnder(Vector2 p)
    {
        for (var x = 0; x < Draft.Width; x++)
        {
            for (var y = 0; y < Draft.Height; y++)
                if (Cells[x, y] is { } c && c.ScreenRect.Contains(p)) return (x, y);
            // Row -1 is accepted by Draft.Apply because rail tools skip its row check; for other
            // tools a rail cell is no target.
            if (RailCells[x] is { } r && r.ScreenRect.Contains(p) && Tool.IsRail) return (x, -1);
        }
        return null;
    }

    private void Keys()
    {
        if (DiscardPanel is { ActiveSelf: true })
        {
            if (Input.TryConsumeBack(this)) CloseDiscard();
            return;
        }
        if (SavePanel is { ActiveSelf: true })
        {
            if (Input.TryConsumeBack(this)) CloseSave();
            return;
        }
        var (col, row) = CursorCell;
        if (Input.KeyWentDown(Key.Left)) col--;
        if (Input.KeyWentDown(Key.Right)) col++;
        if (Input.KeyWentDown(Key.Up)) row++;
        if (Input.KeyWentDown(Key.Down)) row--;
        CursorCell = (Math.Clamp(col, 0, Draft.Width - 1), Math.Clamp(row, 0, Draft.Height - 1));
        if (Input.KeyWentDown(Key.Enter) || Input.KeyWentDown(Key.Space)) Draft.Apply(Tool, CursorCell.Col, CursorCell.Row);
        // Z and Y, with Ctrl or without
        if (Input.KeyWentDown(Key.Z) || Input.ActionWentDown(InputAction.Undo)) Undo();
        if (Input.KeyWentDown(Key.Y)) Redo();
        if (Input.KeyWentDown(Key.Tab)) SelectTool((ToolIndex + 1) % EditorTool.Palette.Count);
        if (Input.TryConsumeBack(this)) Back();
    }

    private int ToolIndex => EditorTool.Palette.ToList().IndexOf(Tool);

    public void SelectTool(int index)
    {
        Tool = EditorTool.Palette[Math.Clamp(index, 0, EditorTool.Palette.Count - 1)];
        for (var i = 0; i < ToolFrames.Length; i++)
            if (ToolFrames[i] is { } f) f.Object.SetActive(i == index);
        if (Palette != null) Palette._currentEditorBlock = ToolFrames.ElementAtOrDefault(index)?.Object.Parent;
    }

    // ---- the screen's buttons ------------------------------------------------------------------------------

    public void Undo() => Draft.Undo();

    public void Redo() => Draft.Redo();

    /// <summary>
    /// Resize clamps to between 1 and the largest board, so at a limit nothing changes and no undo
    /// step is added. Cells cut off stay in the draft's grid: Narrower, then Wider, brings the
    /// column back as it was.
    /// </summary>
    public void Wider() => Draft.Resize(Draft.Width + 1, Draft.Height);
    public void Narrower() => Draft.Resize(Draft.Width - 1, Draft.Height);
    public void Taller() => Draft.Resize(Draft.Width, Draft.Height + 1);
    public void Shorter() => Draft.Resize(Draft.Width, Draft.Height - 1);

    public void NextMusic() => Draft.NextMusic();

    public void New() => AskFirst(() =>
    {
        EditorSession.New();
        if (TitleEntry != null) TitleEntry.Value = Draft.Title;
        _shownVersion = -1;
    });

    public void Back() => AskFirst(() => Scenes.Load(CustomPlayScene.SelectScene));

    public SceneObject? DiscardPanel;
    private Action? _afterDiscard;
    private readonly Confirmation _discardAsked = new();

    /// <summary>Unsaved work is not lost without a question: "Discard changes?" comes first.</summary>
    private void AskFirst(Action then)
    {
        if (!EditorSession.HasUnsavedWork || DiscardPanel == null) { then(); return; }
        _afterDiscard = then;
        DiscardPanel.SetActive(true);
        _discardAsked.Ask(Input);
    }

    /// <summary>The question's Discard: only a press made once it shows answers it.</summary>
    public void Discard()
    {
        if (_afterDiscard is not { } then || !_discardAsked.IsAnsweredBy(Input)) return;
        CloseDiscard();
        then();
    }

    public void CloseDiscard()
    {
        _afterDiscard = null;
        _discardAsked.Withdraw();
        DiscardPanel?.SetActive(false);
    }

    /// <summary>Plays the board in the real level scene; a win comes back here.</summary>
    public void Play()
    {
        if (Problems.Count > 0) return;
        CustomPlay.Start(World, Draft.ToLayout(PlayName), CustomPlayKind.Editor, SceneName);
    }

    /// <summary>Plays the board with the solver's winning moves, for the player to watch.</summary>
    public void ShowMe()
    {
        // Result is null while a search runs and is cleared when a different board is asked about,
        // so the moves belong to the board last checked.
        if (Problems.Count > 0 || Check.Result is not { Won: true } won) return;
        CustomPlay.Start(World, Draft.ToLayout(PlayName), CustomPlayKind.Editor, SceneName, won.Moves);
    }

    public void OpenSave()
    {
        if (SavePanel == null) return;
        SavePanel.SetActive(true);
        if (NameEntry != null)
        {
            NameEntry.Value = EditorSession.Name ?? Draft.Title;
            World.Widgets.Focus(NameEntry);
        }
        if (SaveMessage != null) SaveMessage.Text = Problems.Count > 0 ? FixFirst(Problems[0]) : "";
    }

    /// <summary>What stops a save: the marked cell's fault, or what the board lacks when no cell is at fault (an empty grid has no dragon).</summary>
    private static string FixFirst(DraftProblem p) => p.HasCell ? Texts.Format("editor.fix_first", p.Describe()) : p.Describe();

    public void CloseSave()
    {
        World.Widgets.Focus(null);
        SavePanel?.SetActive(false);
    }

    /// <summary>
    /// Saves under the typed name; a refused name stays on the panel with the reason. The name the draft was
    /// opened or saved under, left as it was, writes the same file again (a listed "Good " is not "Good").
    /// </summary>
    public void ConfirmSave()
    {
        var name = NameEntry?.Value ?? "";
        var levels = PlayerLevels.Of(World);
        var sameFile = EditorSession.FilePath is { } path && name == EditorSession.Name ? path : null;
        // a file the loader refuses could be neither played nor opened again from "My levels"
        var error = Problems.Count > 0 ? FixFirst(Problems[0])
            : sameFile != null ? levels.SaveBack(sameFile, name, Draft.ToText())
            : levels.Save(name, Draft.ToText());
        if (error != null)
        {
            if (SaveMessage != null) SaveMessage.Text = error;
            // the player fixes the name where it is typed
            if (NameEntry != null) World.Widgets.Focus(NameEntry);
            return;
        }
        if (sameFile == null)
        {
            EditorSession.Name = name.Trim();
            EditorSession.FilePath = levels.PathOf(name);
        }
        EditorSession.Keep();
        CloseSave();
        if (Status != null) Status.Text = Texts.Format("editor.saved_as", name.Trim());
        _savedNotice = 120;
    }

    private int _savedNotice;
    private int _shownTexts = -1;

    // ---- the view ------------------------------------------------------------------------------------------

    private void Refresh()
    {
        // a language chosen meanwhile rewrites the problems and a default title in it
        if (Draft.Version != _shownVersion || Texts.Version != _shownTexts)
        {
            _shownVersion = Draft.Version;
            _shownTexts = Texts.Version;
            Problems = Draft.Problems();
            if (Problems.Count == 0) Check.Ask(Draft.ToLayout(PlayName));
            else Check.Clear();
            if (TitleEntry != null && !TitleEntry.Focused && TitleEntry.Value != Draft.Title) TitleEntry.Value = Draft.Title;
            DrawCells();
        }
        if (SizeText != null) SizeText.Text = $"{Draft.Width} x {Draft.Height}";
        if (MusicText != null) MusicText.Text = Texts.Format("editor.music", Texts.Find("music." + Draft.Music) ?? Draft.Music);
        if (Problem != null) Problem.Text = Problems.Count > 0 ? Problems[0].Describe() : "";
        if (_savedNotice > 0) _savedNotice--;
        // with no cell marked the problem line already says what is missing
        else if (Status != null) Status.Text = Problems.Count > 0 ? (Problems[0].HasCell ? Texts.Get("editor.fix_to_check") : "") : Check.StatusText;
        ShowMeButton?.SetActive(Problems.Count == 0 && Check.Result is { Won: true });
        if (Cursor != null && Cells[CursorCell.Col, CursorCell.Row] is { } under)
            Cursor.Transform.LocalPosition = under.Transform.LocalPosition with { Z = 0 };
    }

    private void DrawCells()
    {
        var bad = Problems.Where(p => p.HasCell).Select(p => (p.Col, p.Row)).ToHashSet();
        for (var x = 0; x < LevelDraft.MaxWidth; x++)
        {
            for (var y = 0; y < LevelDraft.MaxHeight; y++)
            {
                var cell = Cells[x, y];
                if (cell == null) continue;
                var inside = x < Draft.Width && y < Draft.Height;
                cell.Object.SetActive(inside);
                Marks[x, y]?.Object.SetActive(inside && bad.Contains((x, y)));
                if (!inside) continue;
                Show(cell, Draft[x, y]);
            }
            if (RailCells[x] is { } rail)
            {
                rail.Object.SetActive(x < Draft.Width);
                // The ends may come in either order: for a rail from 4 to 1, columns 1 and 4 show
                // an end, 2 and 3 the middle. Without a rail neither pattern matches.
                rail.Texture = Draft.Rocket is var (from, to) && (x == from || x == to) ? EditorArt.RailEnd
                    : Draft.Rocket is var (a, b) && x > Math.Min(a, b) && x < Math.Max(a, b) ? EditorArt.RailMiddle : EditorArt.RailNone;
            }
        }
        // Shrinking can leave the cursor outside the board: going from width 6 to 5 moves it from
        // column 5 to 4.
        CursorCell = (Math.Min(CursorCell.Col, Draft.Width - 1), Math.Min(CursorCell.Row, Draft.Height - 1));
    }

    /// <summary>Shows a cell of the level grid on a widget sprite.</summary>
    private static void Show(UiSprite cell, char c)
    {
        cell.Atlas = null;
        // A letter that belongs to no block colour is drawn as an empty cell.
        cell.SpriteName = null;
        cell.Texture = c == LevelLayout.Empty ? EditorArt.EmptyCell
            : c == LevelLayout.DragonMark ? EditorArt.DragonCell
            : BlockColors.ByLetter(c) is { } kind ? GameTextures.Block(kind) : EditorArt.EmptyCell;
    }
}
