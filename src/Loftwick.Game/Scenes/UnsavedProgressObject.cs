using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Ads;
using Loftwick.Game.Progress;

namespace Loftwick.Game.Scenes;

/// <summary>
/// The object that survives every scene load and holds the note saying progress cannot be saved: a panel
/// near the top, clear of the end-of-level message, over every screen; it closes by itself or when tapped.
/// </summary>
public static class UnsavedProgressObject
{
    public static void Install(World world)
    {
        if (world.FindObjectIncludingInactive(UnsavedProgressNotice.ObjectName) != null) return;
        world.Instantiate(new Template(UnsavedProgressNotice.ObjectName, Build), Vector3.Zero, Quaternion.Identity);
    }

    private static SceneObject Build(World world)
    {
        var root = world.CreateObject(UnsavedProgressNotice.ObjectName);
        root.SurvivesSceneLoad = true;
        root.AddComponent(new UiCanvas { Order = 950 });
        var note = world.CreateObject(UnsavedProgressNotice.NoteName, root);
        var size = new Vector2(480, 130);
        var panel = WidgetKit.PromptPanel(world, note, "UnsavedProgressBg", size, new Vector2(0, 480 - 230));
        var notice = root.AddComponent(new UnsavedProgressNotice { Note = note });
        panel.AddComponent(new UiButton { Size = size, HoverScale = 1 }).Bind(notice.Close);
        var message = WidgetKit.PromptLabel(world, panel, "UnsavedProgressText", "", Vector2.Zero, 22, Color.White, bold: true);
        notice.Message = message.GetComponent<UiLabel>()!;
        notice.Message.Size = size - new Vector2(30, 20);
        notice.Message.Wrap = true;
        note.AddComponent(new NoteTimer { Seconds = 8f });
        note.SetActive(false);
        return root;
    }
}
