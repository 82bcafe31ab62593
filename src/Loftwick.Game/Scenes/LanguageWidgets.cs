using System.Numerics;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Lang;

namespace Loftwick.Game.Scenes;

/// <summary>The home screen's language button (it shows the language in use) and the list it opens.</summary>
public static class LanguageWidgets
{
    public static readonly Vector2 ButtonSpot = new(182, -400);

    public static LanguagePicker Add(HomeLayout layout)
    {
        var world = layout.World;
        var canvas = WidgetKit.Canvas(world, "LanguageCanvas", order: 15);
        var picker = canvas.AddComponent(new LanguagePicker());

        var button = WidgetKit.Button(world, layout.HomePanel, "LanguageButton", "btn_text", 150, 56, ButtonSpot.X, ButtonSpot.Y, picker.Open);
        WidgetKit.Label(world, button, "LanguageButtonCaption", "", 138, 44, 0, 3, 24, bold: true, depth: 2)
            .Object.AddComponent(new LocalizedText { Source = () => Texts.Current.NativeName });

        var panel = world.CreateObject("LanguagePanel", canvas);
        // a dimmed screen that takes the pointer, so nothing under the list reacts; a tap on it closes the list
        panel.AddComponent(new UiSprite { Size = new(2000, 2000), Color = new Color(0, 0, 0, 0.55f) });
        panel.AddComponent(new UiButton { Size = new(2000, 2000), HoverScale = 1f }).Bind(picker.Close);
        WidgetKit.Sprite(world, panel, "LanguageBoard", "panel", 470, 680, 0, -20, depth: 1);
        WidgetKit.Sprite(world, panel, "LanguageRibbon", "ribbon", 400, 106, 0, 310, depth: 2);
        WidgetKit.Text(world, panel, "LanguageTitle", "language.title", 340, 70, 0, 316, 36, bold: true, depth: 3);
        for (var i = 0; i < Language.All.Count; i++)
        {
            var language = Language.All[i];
            var choice = WidgetKit.Sprite(world, panel, "Language_" + language.Code, LanguagePicker.OtherSprite, 300, 54, 0, 218 - i * 60, depth: 2);
            choice.AddComponent(new UiButton { Size = new(300, 54) }).Bind(() => picker.Pick(language));
            // each language under its own name, so a player who cannot read the current one finds theirs
            WidgetKit.Label(world, choice, "Label", language.NativeName, 280, 44, 0, 3, 28, bold: true, depth: 3);
            picker.Choices.Add((language, choice.GetComponent<UiSprite>()!));
        }
        picker.Panel = panel;
        return picker;
    }
}
