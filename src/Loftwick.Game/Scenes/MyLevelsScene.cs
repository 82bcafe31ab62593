using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Art;
using Loftwick.Game.Lang;
using Loftwick.Game.Levels.Editor;

namespace Loftwick.Game.Scenes;

/// <summary>"MyLevels": one row per saved level (play, edit, copy, delete), or how to make the first one.</summary>
public static class MyLevelsScene
{
    public const string Name = MyLevelsScreen.SceneName;
    private const float RowHeight = 108;
    private const float RowWidth = 512;
    private const float ButtonWidth = 118;
    private const float ButtonY = -18;

    /// <summary>The middle of the row's <paramref name="n"/>th button, from the left: four to a row, 6 pixels apart.</summary>
    private static float ButtonX(int n) => (n - 1.5f) * (ButtonWidth + 6);

    public static void Build(World world)
    {
        var canvas = WidgetKit.MenuScreen(world, "MyLevelsCanvas");
        WidgetKit.PlainBackdrop(canvas);
        var screen = world.CreateObject("MyLevelsScreen").AddComponent(new MyLevelsScreen());

        WidgetKit.Button(world, canvas, "MyLevelsBack", "btn_back", 64, 64, -228, 430, screen.Back);
        WidgetKit.Text(world, canvas, "MyLevelsTitle", "editor.my_levels", 320, 60, 0, 430, 40, bold: true);

        var levels = PlayerLevels.Of(world).List();
        var scroll = world.CreateObject("MyLevelsScroll", canvas);
        scroll.Transform.LocalPosition = new Vector3(0, 20, 0);
        scroll.AddComponent(new UiScrollView { Size = new Vector2(520, 660), ContentHeight = Math.Max(660, levels.Count * RowHeight + 10) });
        var content = world.CreateObject("MyLevelsRows", scroll);
        content.Transform.LocalPosition = new Vector3(0, 330 - RowHeight / 2 - 5, 0);

        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            var row = world.CreateObject("Row" + i, content);
            row.Transform.LocalPosition = new Vector3(0, -i * RowHeight, 0);
            // an opaque plate, the name on its first line and the four buttons under it, all inside the plate:
            // wide enough for the longest captions ("Bearbeiten") at a readable size
            row.AddComponent(new UiSprite { Atlas = UiArt.Atlas, SpriteName = "row_plate", Size = new Vector2(RowWidth, RowHeight - 8) });
            var name = level.Name;
            var text = level.CanLoad ? name : Texts.Format("editor.cannot_load_row", name);
            var label = WidgetKit.Label(world, row, "LevelName" + i, text, RowWidth - 24, 36, 0, 24, 22, bold: true);
            label.Alignment = TextAnchor.MiddleLeft;
            label.Clip = true;
            // a level that cannot be loaded has no play or edit
            if (level.CanLoad)
            {
                WidgetKit.Button(world, row, "Play" + i, "btn_green", ButtonWidth, 46, ButtonX(0), ButtonY, () => screen.Play(level), "editor.play", 20);
                WidgetKit.Button(world, row, "Edit" + i, "btn_blue", ButtonWidth, 46, ButtonX(1), ButtonY, () => screen.Edit(level), "editor.edit", 20);
            }
            WidgetKit.Button(world, row, "Copy" + i, "btn_blue", ButtonWidth, 46, ButtonX(2), ButtonY, () => screen.Copy(level), "editor.copy", 20);
            var delete = WidgetKit.Button(world, row, "Delete" + i, "btn_red", ButtonWidth, 46, ButtonX(3), ButtonY, () => { }, "editor.delete", 20);
            var caption = delete.FindChild("Delete" + i + "Caption")?.GetComponent<UiLabel>();
            delete.GetComponent<UiButton>()!.Bind(() => screen.Delete(level, caption));
        }
        if (levels.Count == 0)
            WidgetKit.Text(world, canvas, "MyLevelsEmpty", "editor.none_yet", 440, 120, 0, 120, 26, bold: true, wrap: true);

        screen.Notice = WidgetKit.Label(world, canvas, "MyLevelsNotice", "", 500, 40, 0, -330, 22, bold: true);
        WidgetKit.Button(world, canvas, "MakeLevelButton", "btn_green", 260, 70, 0, -390, screen.NewLevel, "editor.make", 28);
    }
}
