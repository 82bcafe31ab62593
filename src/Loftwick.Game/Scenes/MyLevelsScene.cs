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
    private const float RowHeight = 64;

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
            row.AddComponent(new UiSprite { Atlas = UiArt.Atlas, SpriteName = "btn_text", Size = new Vector2(510, RowHeight - 6) });
            var name = level.Name;
            var text = level.CanLoad ? name : Texts.Format("editor.cannot_load_row", name);
            // a level that cannot be loaded has no play or edit: its reason takes their room
            var label = level.CanLoad
                ? WidgetKit.Label(world, row, "LevelName" + i, text, 200, 50, -150, 0, 22, bold: true)
                : WidgetKit.Label(world, row, "LevelName" + i, text, 350, 50, -75, 0, 20, bold: true);
            label.Alignment = TextAnchor.MiddleLeft;
            label.Clip = true;
            if (level.CanLoad)
            {
                WidgetKit.Button(world, row, "Play" + i, "btn_green", 70, 46, -5, 0, () => screen.Play(level), "editor.play", 20);
                WidgetKit.Button(world, row, "Edit" + i, "btn_blue", 70, 46, 72, 0, () => screen.Edit(level), "editor.edit", 20);
            }
            WidgetKit.Button(world, row, "Copy" + i, "btn_blue", 70, 46, 149, 0, () => screen.Copy(level), "editor.copy", 20);
            var delete = WidgetKit.Button(world, row, "Delete" + i, "btn_blue", 70, 46, 222, 0, () => { }, "editor.delete", 18);
            delete.GetComponent<UiSprite>()!.Color = new Color(1f, 0.55f, 0.5f);
            var caption = delete.FindChild("Delete" + i + "Caption")?.GetComponent<UiLabel>();
            delete.GetComponent<UiButton>()!.Bind(() => screen.Delete(level, caption));
        }
        if (levels.Count == 0)
            WidgetKit.Text(world, canvas, "MyLevelsEmpty", "editor.none_yet", 440, 120, 0, 120, 26, bold: true, wrap: true);

        screen.Notice = WidgetKit.Label(world, canvas, "MyLevelsNotice", "", 500, 40, 0, -330, 22, bold: true);
        WidgetKit.Button(world, canvas, "MakeLevelButton", "btn_green", 260, 70, 0, -390, screen.NewLevel, "editor.make", 28);
    }
}
