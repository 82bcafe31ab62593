/*
 * Adds the ranking button to the home panel and builds the score submission panel on a separate
 * canvas. Add does both; AddPanel needs only the world, so it also works without a home layout.
 * The panel's pieces are named by constants of SubmitScoreUI and ScoreUI, and their presses go to
 * the one SubmitScoreUI on the canvas. Pieces for different stages share the same places on the
 * board, so their positions have to be changed together. The private Button and Label helpers
 * build the sprites and texts.
 */
using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Art;
using Loftwick.Game.Lang;
using Loftwick.Game.Scores;

namespace Loftwick.Game.Scenes;

/// <summary>
/// The home screen's score board pieces: the button that opens the ranking screen, and the submission panel
/// (closed until a new best opens it).
/// </summary>
public static class HomeScoreWidgets
{
    private static readonly Color Ink = Color.FromHex("#3A2A14");

    public static void Add(HomeLayout layout)
    {
        var world = layout.World;
        WidgetKit.Button(world, layout.HomePanel, "RankingButton", "btn_blue", 240, 80,
            HomeLayout.RankingSpot.X, HomeLayout.RankingSpot.Y, () => world.Scenes.Load(RankingScene.Name), "home.ranking", 30);
        AddPanel(world);
    }

    /// <summary>The submission panel on a canvas of its own, over the whole home screen.</summary>
    public static void AddPanel(World world)
    {
        var canvasObj = world.CreateObject("ScoreBoardCanvas");
        // Order 20 puts this canvas above the language list's, which has 15.
        canvasObj.AddComponent(new UiCanvas { Order = 20 });
        // Attached before its pieces exist, and no references to them are handed over here; the
        // names taken from its constants are the link, so a piece must not be given a literal name
        // instead.
        var ui = canvasObj.AddComponent(new SubmitScoreUI());

        var panel = world.CreateObject(SubmitScoreUI.PanelName, canvasObj);
        // Shades the home screen and takes the presses meant for it while the panel is open.
        panel.AddComponent(new UiSprite { Size = new(540, 960), Color = new Color(0, 0, 0, 0.55f) });
        // As large as the shade and bound to nothing, so a press outside the board neither reaches
        // the home screen nor closes the panel.
        panel.AddComponent(new UiButton { Size = new(540, 960), HoverScale = 1f });

        // Centred on the panel, so positions below count from the board's middle, with edges at
        // 240 to either side and 320 up and down.
        var board = world.CreateObject("SubmitBoard", panel);
        board.AddComponent(new UiSprite { Atlas = ScoreArt.Atlas, SpriteName = ScoreArt.Panel, Size = new(480, 640), Depth = 1 });

        Label(world, board, "SubmitTitle", "", new(0, 275), new(400, 40), 32, Ink, bold: true).AddComponent(new LocalizedText { Key = "submit.title" });
        Label(world, board, SubmitScoreUI.ScoreTextName, "", new(0, 222), new(400, 52), 46, Color.FromHex("#C2410C"), bold: true);

        var character = world.CreateObject(SubmitScoreUI.CharacterName, board);
        character.Transform.LocalPosition = new(0, 140, 0);
        character.AddComponent(new UiSprite { Atlas = ScoreArt.Atlas, SpriteName = "character_1", Size = new(100, 100), Depth = 2 });

        // Top to bottom: the player's icon, the name, then the icon grid and Submit. Once submitted, the
        // grid and Submit give way to the notice and OK, which stand in their places.
        var icons = world.CreateObject(SubmitScoreUI.IconListName, board);
        icons.Transform.LocalPosition = new(0, -85, 0);
        icons.AddComponent(new UiSprite { Size = new(440, 124), Color = Color.Clear, Depth = 2 });
        // A ring marks the icon the player picked (placed by the panel's component).
        var ring = world.CreateObject(SubmitScoreUI.IconPickedName, icons);
        // At 70 against an icon's 58, the ring shows 6 units all round, and its lower depth keeps
        // it behind the icon.
        ring.AddComponent(new UiSprite { Atlas = ScoreArt.Atlas, SpriteName = ScoreArt.IconRing, Size = new(70, 70), Depth = 2 });
        for (var n = 1; n <= 10; n++)
        {
            var icon = world.CreateObject("Icon_" + n, icons);
            // Two rows of five, 84 apart across and 64 down: icon 1 is at (-168, 32), icon 5 at
            // (168, 32), icon 6 at (-168, -32) and icon 10 at (168, -32).
            icon.Transform.LocalPosition = new(-168 + 84 * ((n - 1) % 5), n <= 5 ? 32 : -32, 0);
            icon.AddComponent(new UiSprite { Atlas = ScoreArt.Atlas, SpriteName = "character_" + n, Size = new(58, 58), Depth = 3 });
            // The icon's own scene object is passed as the choice. It is declared inside the loop,
            // so each handler keeps its own.
            icon.AddComponent(new UiButton { Size = new(58, 58) }).Bind(() => ui.character_id(icon));
        }

        var nameSprite = world.CreateObject(SubmitScoreUI.NameSpriteName, board);
        nameSprite.Transform.LocalPosition = new(0, 45, 0);
        nameSprite.AddComponent(new UiSprite { Atlas = ScoreArt.Atlas, SpriteName = ScoreArt.EntryBox, Size = new(320, 56), Depth = 2 });
        var nameText = world.CreateObject(SubmitScoreUI.NameTextName, nameSprite);
        var entry = nameText.AddComponent(new UiTextEntry
        {
            Size = new(300, 50),
            FontSize = 28,
            TextColor = Ink,
            MaxLength = SubmitScoreUI.NameMaxLength,
            Filter = SubmitScoreUI.AcceptsNameChar,
            Depth = 3,
        });
        nameText.AddComponent(new LocalizedText { Key = "submit.unnamed" });
        // Submitting from the entry runs the same handler as the Submit button, so both ways of
        // sending go through the same steps.
        entry.Submitted += _ => ui.submitButtonClick();

        // Shares the row at y = 45 with the name box. The box reaches x = 160 and Edit begins at
        // 130, so the two would overlap if shown together.
        Label(world, board, SubmitScoreUI.DefaultNameTextName, "", new(-30, 45), new(300, 50), 30, Ink, bold: true);
        var edit = Button(world, board, SubmitScoreUI.EditButtonName, "submit.edit", new(175, 45), new(90, 48), 22);
        edit.GetComponent<UiButton>()!.Bind(ui.editButtonClick);

        var submit = Button(world, board, SubmitScoreUI.SubmitButtonName, "submit.submit", new(0, -215), new(220, 64), 30);
        submit.GetComponent<UiButton>()!.Bind(ui.submitButtonClick);

        Label(world, board, ScoreUI.NoticeBoardName, "", new(0, -75), new(440, 44), 26, Ink, bold: true);

        var ok = Button(world, board, SubmitScoreUI.OkButtonName, "submit.ok", new(0, -215), new(160, 56), 28);
        ok.GetComponent<UiButton>()!.Bind(ui.okButtonClick);
        // OK stands exactly where Submit does, at (0, -215), and alone on this board carries
        // DefaultButton.
        ok.AddComponent<DefaultButton>();
        // Between the notice and OK, while a save waits for the server's confirmation.
        var retry = Button(world, board, SubmitScoreUI.RetryName, "submit.retry", new(0, -148), new(160, 56), 28);
        // Retry spans -120 to -176, between the notice's lower edge at -97 and OK's upper edge at
        // -187, so it can show together with both.
        retry.GetComponent<UiButton>()!.Bind(ui.retryButtonClick);

        var close = world.CreateObject("CloseButton", board);
        close.Transform.LocalPosition = new(212, 292, 0);
        close.AddComponent(new UiSprite { Atlas = ScoreArt.Atlas, SpriteName = ScoreArt.Close, Size = new(48, 48), Depth = 3 });
        close.AddComponent(new UiButton { Size = new(48, 48) }).Bind(ui.closeButtonClick);
    }

    /// <summary>
    /// Builds a sprite, a press area of equal size and a caption from a text key. No click is
    /// bound: the caller must do that on the returned object. The caption gets 92% of the width, so
    /// a 220 wide button leaves it 202.4, and depth 4 puts it over the sprite's 3.
    /// </summary>
    private static SceneObject Button(World world, SceneObject parent, string name, string key, Vector2 at, Vector2 size, float fontSize)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = new(at.X, at.Y, 0);
        o.AddComponent(new UiSprite { Atlas = ScoreArt.Atlas, SpriteName = ScoreArt.Button, Size = size, Depth = 3 });
        o.AddComponent(new UiButton { Size = size });
        Label(world, o, name + "Label", "", Vector2.Zero, size * new Vector2(0.92f, 1), fontSize, Color.White, bold: true, depth: 4)
            .AddComponent(new LocalizedText { Key = key });
        return o;
    }

    /// <summary>
    /// Places a text relative to its parent's centre and returns the scene object, not the label,
    /// so callers can chain a LocalizedText onto it. Those callers pass an empty text and let the
    /// key supply it. The default depth of 3 clears the board at 1 and the name box at 2.
    /// </summary>
    private static SceneObject Label(World world, SceneObject parent, string name, string text, Vector2 at, Vector2 size,
        float fontSize, Color colour, bool bold = false, int depth = 3)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = new(at.X, at.Y, 0);
        o.AddComponent(new UiLabel { Text = text, Size = size, FontSize = fontSize, Color = colour, Bold = bold, Depth = depth });
        return o;
    }
}
