using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Ads;
using Loftwick.Game.Art;
using Loftwick.Game.Lang;

namespace Loftwick.Game.Scenes;

/// <summary>
/// Builds the ad prompts under the ad layer's surviving object: the video loading prompt and the
/// interstitial loading prompt (each with its self-closing progress), and the sorry prompt. All start hidden;
/// <see cref="AdLoading"/> shows and hides them.
/// </summary>
public static class AdPrompts
{
    public static readonly Color PanelColour = Color.FromHex("#2B3A67");
    public static readonly Color BarColour = Color.FromHex("#F5C542");

    public static AdLoading Build(World world, SceneObject parent)
    {
        var canvasObj = world.CreateObject("AdPromptCanvas", parent);
        canvasObj.AddComponent(new UiCanvas { Order = 900 });

        var loading = LoadingPrompt(world, canvasObj, "VideoLoadingPrompt", "ads.loading_video", backdrop: true, new Vector2(0, 0));
        var inter = CompactLoadingPrompt(world, canvasObj, "InterLoadingPrompt", "ads.loading_ad");
        var sorry = SorryPrompt(world, canvasObj);
        var note = NoVideoNote(world, canvasObj);

        var adLoading = canvasObj.AddComponent(new AdLoading { LoadingPrompt = loading, SorryPrompt = sorry, InterLoadingPrompt = inter, NoVideoNote = note });
        var ok = sorry.FindChild("SorryOkBtn")!.GetComponent<UiButton>()!;
        ok.Bind(adLoading.SorryOk);
        loading.SetActive(false);
        inter.SetActive(false);
        sorry.SetActive(false);
        note.SetActive(false);
        return adLoading;
    }

    private static SceneObject LoadingPrompt(World world, SceneObject canvas, string name, string titleKey, bool backdrop, Vector2 at)
    {
        var prompt = world.CreateObject(name, canvas);
        if (backdrop) WidgetKit.DimBackdrop(world, prompt);
        var panel = WidgetKit.PromptPanel(world, prompt, name + "Bg", new Vector2(400, 200), at);
        WidgetKit.PromptLabel(world, panel, "Title", "", new Vector2(0, 50), 32, Color.White, bold: true).Localized(titleKey);
        var barBack = WidgetKit.TextureSprite(world, panel, "BarBack", AdArt.Solid, new Vector2(320, 22), new Vector2(0, -10), new Color(0, 0, 0, 0.35f));
        var bar = WidgetKit.TextureSprite(world, barBack, "loading", AdArt.Solid, new Vector2(320, 22), Vector2.Zero, BarColour);
        bar.GetComponent<UiSprite>()!.FillAmount = 0;
        var pct = WidgetKit.PromptLabel(world, panel, "PERCENTAGE", "0%", new Vector2(0, -55), 26, Color.White);
        prompt.AddComponent(new LoadingAd { loading = bar.GetComponent<UiSprite>(), PERCENTAGE = pct.GetComponent<UiLabel>() });
        return prompt;
    }

    /// <summary>
    /// A short note under the home screen's coin row and reward offer, where the player's eyes are after the
    /// press; it takes no taps, so the screen under it keeps working.
    /// </summary>
    private static SceneObject NoVideoNote(World world, SceneObject canvas)
    {
        var note = world.CreateObject(NoVideoNoteName, canvas);
        var panel = WidgetKit.PromptPanel(world, note, "NoVideoBg", new Vector2(420, 56), new Vector2(0, 480 - 140));
        WidgetKit.PromptLabel(world, panel, "Message", "", Vector2.Zero, 24, Color.White, bold: true).Localized("ads.no_video");
        note.AddComponent(new NoteTimer { Seconds = 2.5f });
        return note;
    }

    public const string NoVideoNoteName = "NoVideoNote";

    /// <summary>
    /// The interstitial's prompt comes at a level's end, over the level: a slim strip in the top row between the
    /// corner buttons, clear of the score box under it and of the end-of-level message in the middle.
    /// </summary>
    private static SceneObject CompactLoadingPrompt(World world, SceneObject canvas, string name, string titleKey)
    {
        var prompt = world.CreateObject(name, canvas);
        var panel = WidgetKit.PromptPanel(world, prompt, name + "Bg", new Vector2(InterPromptSize.X, InterPromptSize.Y), InterPromptAt);
        // held to the window's top edge, like the corner buttons, not to the letterboxed layout
        panel.GetComponent<UiSprite>()!.Anchor = UiAnchor.Top;
        var caption = WidgetKit.PromptLabel(world, panel, "Title", "", new Vector2(-30, 4), 20, Color.White, bold: true).Localized(titleKey);
        caption.GetComponent<UiLabel>()!.Size = new Vector2(160, 26);
        var barBack = WidgetKit.TextureSprite(world, panel, "BarBack", AdArt.Solid, new Vector2(200, 6), new Vector2(0, -13), new Color(0, 0, 0, 0.35f));
        var bar = WidgetKit.TextureSprite(world, barBack, "loading", AdArt.Solid, new Vector2(200, 6), Vector2.Zero, BarColour);
        bar.GetComponent<UiSprite>()!.FillAmount = 0;
        var pct = WidgetKit.PromptLabel(world, panel, "PERCENTAGE", "0%", new Vector2(82, 4), 18, Color.White);
        pct.GetComponent<UiLabel>()!.Size = new Vector2(56, 26);
        prompt.AddComponent(new LoadingAd { loading = bar.GetComponent<UiSprite>(), PERCENTAGE = pct.GetComponent<UiLabel>() });
        return prompt;
    }

    /// <summary>The interstitial prompt's size and centre in layout pixels under the window's top edge (y up): 16 to 56 pixels down.</summary>
    public static readonly Vector2 InterPromptSize = new(230, 40);
    public static readonly Vector2 InterPromptAt = new(0, -36);

    private static SceneObject SorryPrompt(World world, SceneObject canvas)
    {
        var prompt = world.CreateObject("SorryPrompt", canvas);
        WidgetKit.DimBackdrop(world, prompt);
        var panel = WidgetKit.PromptPanel(world, prompt, "SorryBg", new Vector2(420, 300), Vector2.Zero);
        WidgetKit.PromptLabel(world, panel, "Title", "", new Vector2(0, 95), 40, Color.White, bold: true).Localized("ads.sorry_title");
        var text = WidgetKit.PromptLabel(world, panel, "Message", "", new Vector2(0, 15), 26, Color.White).Localized("ads.sorry_text");
        text.GetComponent<UiLabel>()!.Wrap = true;
        text.GetComponent<UiLabel>()!.Size = new Vector2(380, 90);
        var ok = WidgetKit.PromptButton(world, panel, "SorryOkBtn", "", new Vector2(160, 60), new Vector2(0, -95));
        ok.FindChild(WidgetKit.PromptButtonLabelName)!.Localized("ads.ok");
        ok.AddComponent<DefaultButton>();
        ok.AddComponent<BackButton>();
        return prompt;
    }
}
