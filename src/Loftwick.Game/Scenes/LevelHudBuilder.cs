using System.Globalization;
using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Game.Art;
using Loftwick.Game.Game;
using Loftwick.Game.Game.Hud;
using Loftwick.Game.Lang;
using Loftwick.Game.Levels;
using Loftwick.Game.Levels.Daily;
using Loftwick.Game.Levels.Editor;
using Loftwick.Game.Shell;
using static Loftwick.Game.Scenes.LevelScene;

namespace Loftwick.Game.Scenes;

/// <summary>The level's heads-up display: title, score board and the level's buttons.</summary>
public static class LevelHudBuilder
{
    internal static void BuildHud(World world, LevelLayout layout, View view)
    {
        var hud = world.CreateObject("Hud");
        // The HUD hangs from the top edge of the view, so it stays there when the window is reshaped.
        hud.Transform.Position = new Vector3(0, view.Top, 0);
        hud.AddComponent(new ScreenAnchor { ViewportPoint = new Vector2(0.5f, 1f), Z = 0 });
        // The first row holds the level buttons in the corners; the score sits under them.
        var y = view.Top - 2.3f;

        var board = world.CreateObject("ScoreBoard", hud);
        board.Transform.Position = new Vector3(0, y - 0.35f, -4f);
        board.AddComponent(new TextMesh { Text = "0", CharacterSize = 0.8f, Bold = true, Color = Color.FromHex("#FFE45C"), Outline = new Color(0, 0, 0, 0.85f) });
        board.AddComponent<ScoreBoard>();
        var label = world.CreateObject("ScoreLabel", hud);
        label.Transform.Position = new Vector3(0, y + 0.45f, -4f);
        label.AddComponent(new TextMesh { CharacterSize = 0.38f, Bold = true, Color = Color.White, MaxWidth = 2.8f });
        label.AddComponent(new LocalizedText { Key = "level.score" });
        var plate = ModelParts.Visual(world, MessageSpot.CeilingName, hud, Mesh.Quad, new Material(Color.White, GameTextures.Panel) { Unlit = true });
        plate.Transform.Position = new Vector3(0, y, -3.8f);
        plate.Transform.LocalScale = new Vector3(3f, 1.8f, 1);

        var title = world.CreateObject("LevelTitle", hud);
        title.Transform.Position = new Vector3(0, y - 1.45f, -4f);
        title.AddComponent(new TextMesh { Text = TitleOf(layout), CharacterSize = 0.42f, Bold = true, Color = Color.White, Outline = new Color(0.1f, 0.2f, 0.4f, 0.9f), MaxWidth = view.HalfWidth * 2 - 0.6f });
        title.AddComponent<HiddenUnderPanel>();

        AddLevelButtons(world);
    }

    /// <summary>The text key of a level's own title: the shipped levels' titles are in the text table; a title typed in a level file shows as it is.</summary>
    public static string TitleKey(string title) =>
        "level_title." + string.Join('_', new string(title.ToLowerInvariant().Select(c => char.IsAsciiLetterOrDigit(c) ? c : ' ').ToArray())
            .Split(' ', StringSplitOptions.RemoveEmptyEntries));

    public static string TitleOf(LevelLayout layout)
    {
        var head = layout.Name.StartsWith("Unlock", StringComparison.Ordinal) ? Texts.Format("level.bonus_title", layout.Name["Unlock".Length..])
            : layout.Name.StartsWith("Level", StringComparison.Ordinal) ? Texts.Format("level.title", layout.Name["Level".Length..])
            : LevelPacks.PackOf(layout.Name) is > 0 and var pack ? Texts.Format("level.pack_title", pack, int.Parse(layout.Name.AsSpan(6), CultureInfo.InvariantCulture))
            : layout.Name == LevelEditor.PlayName ? Texts.Get("editor.play_title")
            : layout.Name == DailyLevel.SceneName ? Texts.Get("daily.title")
            : layout.Name;
        return layout.Title == layout.Name ? head : head + ": " + ShownTitle(layout.Title);
    }

    /// <summary>A shipped title in the player's language, the daily level's day in the language's date form, else the title as typed.</summary>
    internal static string ShownTitle(string title) =>
        Texts.Find(TitleKey(title))
        ?? (DateOnly.TryParseExact(title, DailyLevel.TitleDateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day) ? Texts.LongDate(day) : title);

    // The in-level buttons take the top corners; the score sits between them.
    internal static void AddLevelButtons(World world) => LevelButtons.AddTo(world);
}
