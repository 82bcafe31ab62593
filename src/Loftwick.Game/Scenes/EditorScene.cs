/*
 * Builds the level editor's screen in code, piece by piece, and wires it to one LevelEditor. Build
 * makes that object first, so buttons can be bound to its methods, then stores in its fields the
 * labels, cells, frames and panels it works on, and attaches it to the world at the end. Vertical
 * positions form a chain: the grid's top is fixed, its bottom follows from the tallest level, and
 * the size row, palette, status lines and actions hang below by fixed offsets. ArrowButton and
 * ToolPicture are helpers for the size row and the palette.
 */
using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Art;
using Loftwick.Game.Game.Board;
using Loftwick.Game.Lang;
using Loftwick.Game.Levels.Editor;

namespace Loftwick.Game.Scenes;

/// <summary>
/// The level editor, "Editor": the title and music, the grid with its rail row, size, the palette, the
/// status line and the actions (undo, redo, show me, play, save), and the save panel.
/// </summary>
public static class EditorScene
{
    public const string Name = LevelEditor.SceneName;

    /// <summary>
    /// Side of a grid square in the canvas's units. The grid, its rail row and the cursor scale
    /// with it, and a larger value also pushes everything under the grid further down.
    /// </summary>
    public const float CellSize = 40;
    /// <summary>
    /// Upper edge of the grid, with y up. The title and music row is centred at 380 and 48 high, so
    /// it ends at 356, 11 above this.
    /// </summary>
    private const float GridTop = 345;

    public static void Build(World world)
    {
        var canvas = WidgetKit.MenuScreen(world, "EditorCanvas");
        WidgetKit.PlainBackdrop(canvas);
        // Made before any widget because the handlers below are bound to this very instance; a
        // second LevelEditor attached later would leave the buttons acting on the wrong one.
        var editor = new LevelEditor();

        // the level-editing markers: the backdrop, the container and the holder of the grid's pieces
        canvas.AddComponent(new Background());
        var container = WidgetKit.Group(world, canvas, "Container");
        container.AddComponent(new Container());
        var holder = WidgetKit.Group(world, container, "PlaceHolder");
        holder.AddComponent(new PlaceHolder());

        WidgetKit.Button(world, canvas, "EditorBack", "btn_back", 64, 64, -228, 430, editor.Back);
        WidgetKit.Text(world, canvas, "EditorTitle", "editor.make", 320, 56, 0, 430, 36, bold: true);
        WidgetKit.Button(world, canvas, "NewButton", "btn_text", 90, 48, 215, 430, editor.New, "editor.new", 22);

        var titleBox = WidgetKit.Sprite(world, canvas, "TitleBox", "btn_text", 300, 48, -85, 380);
        titleBox.GetComponent<UiSprite>()!.Color = Color.Clear;
        // The placeholder is read once, here, so it keeps the language in use when the scene was
        // built. The filter turns away '#' in a title; the name entry of the save panel has no
        // such filter.
        var titleEntry = titleBox.AddComponent(new UiTextEntry
        {
            Size = new Vector2(284, 44),
            MaxLength = LevelDraft.MaxTitleLength,
            FontSize = 24,
            TextColor = UiArt.Ink,
            Placeholder = Texts.Get("editor.title_placeholder"),
            Filter = c => c != '#',
        });
        var music = WidgetKit.Button(world, canvas, "MusicButton", "btn_blue", 190, 48, 160, 380, editor.NextMusic, "", 22);
        // The caption is looked up by the button's name plus "Caption", so renaming the button
        // alone would leave MusicText null without an error here.
        editor.MusicText = music.FindChild("MusicButtonCaption")?.GetComponent<UiLabel>();
        editor.TitleEntry = titleEntry;

        // the grid, bottom row at the bottom, and the rail row under it
        var bottom = GridTop - LevelDraft.MaxHeight * CellSize;
        // Cells are made for the largest level, whatever size the draft has, so Cells, Marks and
        // RailCells have an entry for each column and row up to the maximum.
        for (var x = 0; x < LevelDraft.MaxWidth; x++)
        {
            // Centres the columns on x = 0. The division must be by 2f: with 10 columns, column 0
            // lands at -4.5 * 40 = -180 and column 9 at 180, while whole-number division would
            // shift the grid by half a cell.
            var cx = (x - (LevelDraft.MaxWidth - 1) / 2f) * CellSize;
            for (var y = 0; y < LevelDraft.MaxHeight; y++)
            {
                // Row 0 is the lowest: its centre is half a cell, 20, above the bottom, and the
                // top row's centre comes to 345 - 20 = 325.
                var cy = bottom + (y + 0.5f) * CellSize;
                var cell = world.CreateObject($"Cell_{x}_{y}", holder);
                cell.Transform.LocalPosition = new Vector3(cx, cy, 0);
                // Two units smaller than the square, which leaves a thin gap between neighbours.
                // Depths stack the grid's layers: cell 1, mark 3, cursor 4.
                editor.Cells[x, y] = cell.AddComponent(new UiSprite { Texture = EditorArt.EmptyCell, Size = new Vector2(CellSize - 2, CellSize - 2), Depth = 1 });
                var mark = world.CreateObject($"Mark_{x}_{y}", cell);
                editor.Marks[x, y] = mark.AddComponent(new UiSprite { Texture = EditorArt.Mark, Size = new Vector2(CellSize, CellSize), Depth = 3 });
            }
            var rail = world.CreateObject($"Rail_{x}", holder);
            // At 20 high, the rail cell runs from 6 to 26 below the grid; the arrow buttons of the
            // size row start at 33 below, so moving either row has 7 units to spare.
            rail.Transform.LocalPosition = new Vector3(cx, bottom - 16, 0);
            editor.RailCells[x] = rail.AddComponent(new UiSprite { Texture = EditorArt.RailNone, Size = new Vector2(CellSize, 20), Depth = 1 });
        }
        WidgetKit.Text(world, canvas, "RailCaption", "editor.rail", 60, 24, -200, bottom - 16, 16, bold: true);
        var cursor = world.CreateObject("EditorCursor", holder);
        // Overhangs a cell by 2 on each side. No position is set here, so the cursor starts at the
        // holder's origin.
        editor.Cursor = cursor.AddComponent(new UiSprite { Texture = EditorArt.Cursor, Size = new Vector2(CellSize + 4, CellSize + 4), Depth = 4 });

        // size
        var sizeY = bottom - 55;
        WidgetKit.Text(world, canvas, "SizeCaption", "editor.size", 80, 40, -200, sizeY, 22, bold: true);
        ArrowButton(world, canvas, "NarrowerButton", -140, sizeY, editor.Narrower, -1, 0);
        ArrowButton(world, canvas, "WiderButton", -88, sizeY, editor.Wider, 1, 0);
        editor.SizeText = WidgetKit.Label(world, canvas, "SizeText", "", 110, 40, 0, sizeY, 24, bold: true);
        // The arrow's dy counts downwards, against the y-up layout: 1 points down for shorter and
        // -1 points up for taller.
        ArrowButton(world, canvas, "ShorterButton", 88, sizeY, editor.Shorter, 0, 1);
        ArrowButton(world, canvas, "TallerButton", 140, sizeY, editor.Taller, 0, -1);

        // palette
        var paletteObj = WidgetKit.Group(world, canvas, "BlockPalette", 520, 56);
        paletteObj.Transform.LocalPosition = new Vector3(0, sizeY - 58, 0);
        // Each block type becomes a template that builds its block only when called with a world.
        // The lambda's k is a fresh parameter for each element, so no copy is needed as in the
        // tool loop below.
        var palette = paletteObj.AddComponent(new BlockPalette
        {
            _blocks = BlockColors.All.Select(k => new Template("Block" + k.Tag, w => LevelScene.BuildBlock(w, null, "Block" + k.Tag, k, Vector3.Zero, null, null))).ToArray(),
            _eraseBlock = EditorArt.Eraser,
        });
        editor.Palette = palette;
        var tools = EditorTool.Palette;
        // Frames, buttons and EditorTool.Palette share one index, so the order of that list
        // decides both the layout and what SelectTool receives.
        editor.ToolFrames = new UiSprite?[tools.Count];
        for (var i = 0; i < tools.Count; i++)
        {
            var tool = tools[i];
            // A copy for the click handler: a for loop has a single i, and handlers capturing it
            // would all pass tools.Count once the loop is over.
            var index = i;
            var o = world.CreateObject("Tool" + tool.Label.Replace(" ", ""), paletteObj);
            // Centres the row at a pitch of 46: three tools would stand at -46, 0 and 46. The
            // 44-wide buttons then stay 2 apart.
            o.Transform.LocalPosition = new Vector3((i - (tools.Count - 1) / 2f) * 46, 0, 0);
            o.AddComponent(new UiSprite { Texture = ToolPicture(tool), Size = new Vector2(40, 40), Depth = 1 });
            o.AddComponent(new UiButton { Size = new Vector2(44, 44) }).Bind(() => editor.SelectTool(index));
            var frame = world.CreateObject("Frame", o);
            editor.ToolFrames[i] = frame.AddComponent(new UiSprite { Texture = EditorArt.ToolFrame, Size = new Vector2(48, 48), Depth = 2 });
        }
        WidgetKit.Text(world, canvas, "ToolHint", "editor.tool_hint", 520, 26, 0, sizeY - 92, 17);

        // status and the rule at fault
        editor.Status = WidgetKit.Label(world, canvas, "EditorStatus", "", 500, 36, 0, sizeY - 125, 26, bold: true);
        // Wraps within a box 48 high, whose lower edge is at sizeY - 187; the action buttons begin
        // at sizeY - 188, so a taller box would run into them.
        editor.Problem = WidgetKit.Label(world, canvas, "EditorProblem", "", 500, 48, 0, sizeY - 163, 20, new Color(1f, 0.9f, 0.85f), wrap: true);
        editor.Problem.Outline = new Color(0.5f, 0, 0, 0.8f);

        // actions
        var actY = sizeY - 215;
        WidgetKit.Button(world, canvas, "UndoButton", "btn_blue", 96, 54, -205, actY, editor.Undo, "editor.undo", 22);
        WidgetKit.Button(world, canvas, "RedoButton", "btn_blue", 96, 54, -103, actY, editor.Redo, "editor.redo", 22);
        editor.ShowMeButton = WidgetKit.Button(world, canvas, "ShowMeButton", "btn_blue", 96, 54, 0, actY, editor.ShowMe, "editor.show_me", 20);
        WidgetKit.Button(world, canvas, "PlayButton", "btn_green", 96, 54, 103, actY, editor.Play, "editor.play", 24);
        WidgetKit.Button(world, canvas, "SaveButton", "btn_green", 96, 54, 205, actY, editor.OpenSave, "editor.save", 24);

        // the save panel, over everything
        var save = WidgetKit.Group(world, canvas, "SavePanel");
        // above every sibling on the canvas (the rail's caption included), for the eye and the pointer alike
        save.GetComponent<UiSprite>()!.Depth = 20;
        // Covers the 540 by 960 screen with a button that has no handler, so presses beside the
        // panel's own controls do nothing. HoverScale 1 keeps this large area from growing under
        // the pointer.
        save.AddComponent(new UiButton { Size = new Vector2(540, 960), HoverScale = 1 });
        WidgetKit.Sprite(world, save, "SaveBack", "panel", 460, 330, 0, 40, depth: 5);
        WidgetKit.Text(world, save, "SaveTitle", "editor.name_title", 400, 50, 0, 160, 30, UiArt.Ink, bold: true, depth: 6);
        var nameBox = WidgetKit.Sprite(world, save, "NameBox", "btn_text", 380, 54, 0, 95, depth: 6);
        nameBox.GetComponent<UiSprite>()!.Color = Color.Clear;
        editor.NameEntry = nameBox.AddComponent(new UiTextEntry
        {
            Size = new Vector2(360, 50),
            MaxLength = PlayerLevels.MaxNameLength + 10,
            FontSize = 26,
            TextColor = UiArt.Ink,
            Depth = 7,
            Placeholder = Texts.Get("editor.name_placeholder"),
        });
        // Submitting the name entry takes the same path as the confirm button; the text passed
        // along is ignored.
        editor.NameEntry.Submitted += _ => editor.ConfirmSave();
        editor.SaveMessage = WidgetKit.Label(world, save, "SaveMessage", "", 400, 80, 0, 20, 20, new Color(0.75f, 0.15f, 0.1f), wrap: true, depth: 6);
        WidgetKit.Raise(WidgetKit.Button(world, save, "SaveCancel", "btn_blue", 170, 64, -95, -70, editor.CloseSave, "editor.cancel", 26), 6);
        WidgetKit.Raise(WidgetKit.Button(world, save, "SaveConfirm", "btn_green", 170, 64, 95, -70, editor.ConfirmSave, "editor.save", 26), 6);
        editor.SavePanel = save;

        // "Discard changes?" before unsaved work is left behind
        var discard = WidgetKit.Group(world, canvas, "DiscardPanel");
        discard.GetComponent<UiSprite>()!.Depth = 20;
        // Same full-screen button without a handler as in the save panel: only Cancel and Discard
        // answer while this question is up.
        discard.AddComponent(new UiButton { Size = new Vector2(540, 960), HoverScale = 1 });
        WidgetKit.Sprite(world, discard, "DiscardBack", "panel", 460, 240, 0, 40, depth: 5);
        WidgetKit.Text(world, discard, "DiscardTitle", "editor.discard_title", 400, 60, 0, 110, 32, UiArt.Ink, bold: true, depth: 6);
        WidgetKit.Raise(WidgetKit.Button(world, discard, "DiscardCancel", "btn_blue", 170, 64, -95, 0, editor.CloseDiscard, "editor.cancel", 26), 6);
        WidgetKit.Raise(WidgetKit.Button(world, discard, "DiscardConfirm", "btn_red", 170, 64, 95, 0, editor.Discard, "editor.discard", 26), 6);
        editor.DiscardPanel = discard;

        // Attached last, when the fields filled above are all set, so the component never joins
        // the world half wired.
        world.CreateObject("LevelEditor").AddComponent(editor);
    }

    /// <summary>A size button with a drawn arrow pointing (dx, dy) on screen (y down), rather than a letter for it.</summary>
    private static void ArrowButton(World world, SceneObject canvas, string name, float x, float y, Action onClick, int dx, int dy)
    {
        // The button gets no caption; the arrow is a child, so it moves with the button, nudged up
        // by 2.
        var button = WidgetKit.Button(world, canvas, name, "btn_text", 48, 44, x, y, onClick);
        var arrow = world.CreateObject(name + "Arrow", button);
        arrow.Transform.LocalPosition = new Vector3(0, 2, 0);
        arrow.AddComponent(new UiSprite { Texture = EditorArt.Arrow(dx, dy), Size = new Vector2(26, 26), Depth = 2 });
    }


    /// <summary>
    /// Picks the picture for a palette entry. A Block tool needs a letter that BlockColors knows,
    /// since the "!" checks nothing at run time. The last arm takes the remaining kinds, with true
    /// passed only for RailStart.
    /// </summary>
    private static Texture ToolPicture(EditorTool tool) => tool.Kind switch
    {
        EditorToolKind.Block => GameTextures.Block(BlockColors.ByLetter(tool.Letter)!),
        EditorToolKind.Dragon => EditorArt.DragonCell,
        EditorToolKind.Empty => EditorArt.EmptyCell,
        EditorToolKind.Eraser => EditorArt.Eraser,
        _ => EditorArt.RailTool(tool.Kind == EditorToolKind.RailStart),
    };
}
