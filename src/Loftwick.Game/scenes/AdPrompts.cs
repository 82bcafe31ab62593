/*
 * Assembles one canvas holding three prompts and the AdLoading component that controls them. Build
 * makes the prompts first, hands them to AdLoading, then binds the sorry prompt's button to it and
 * hides all three. Each loading prompt carries its own LoadingAd, which is given that prompt's bar
 * sprite and percentage label.
 */
using System.Numerics;
using Loftwick.Engine;

namespace Loftwick.Game.Ads;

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

        // The video prompt dims the screen behind it and sits in the centre; the interstitial one
        // leaves the screen undimmed and sits 250 units higher.
        var loading = LoadingPrompt(world, canvasObj, "VideoLoadingPrompt", "Loading video...", backdrop: true, new Vector2(0, 0));
        var inter = LoadingPrompt(world, canvasObj, "InterLoadingPrompt", "Loading ad...", backdrop: false, new Vector2(0, 250));
        var sorry = SorryPrompt(world, canvasObj);

        // AdLoading goes on the canvas object and not on a prompt, so hiding the prompts leaves
        // its own object active. It must exist before the OK button can be bound to its SorryOk.
        var adLoading = canvasObj.AddComponent(new AdLoading { LoadingPrompt = loading, SorryPrompt = sorry, InterLoadingPrompt = inter });
        // The name must match the one SorryPrompt gives its button; a rename on one side only
        // makes this lookup fail while the scene is being built.
        var ok = sorry.FindChild("SorryOkBtn")!.GetComponent<UiButton>()!;
        ok.Bind(adLoading.SorryOk);
        loading.SetActive(false);
        inter.SetActive(false);
        sorry.SetActive(false);
        return adLoading;
    }

    private static SceneObject LoadingPrompt(World world, SceneObject canvas, string name, string title, bool backdrop, Vector2 at)
    {
        var prompt = world.CreateObject(name, canvas);
        if (backdrop) WidgetKit.DimBackdrop(world, prompt);
        var panel = WidgetKit.PromptPanel(world, prompt, name + "Bg", new Vector2(400, 200), at);
        WidgetKit.PromptLabel(world, panel, "Title", title, new Vector2(0, 50), 32, Color.White, bold: true);
        var barBack = WidgetKit.TextureSprite(world, panel, "BarBack", AdArt.Solid, new Vector2(320, 22), new Vector2(0, -10), new Color(0, 0, 0, 0.35f));
        // The bar has the same size as its back and lies centred on it, so a fill of 1 covers the
        // back exactly; it starts at 0 to agree with the "0%" label below.
        var bar = WidgetKit.TextureSprite(world, barBack, "loading", AdArt.Solid, new Vector2(320, 22), Vector2.Zero, BarColour);
        bar.GetComponent<UiSprite>()!.FillAmount = 0;
        var pct = WidgetKit.PromptLabel(world, panel, "PERCENTAGE", "0%", new Vector2(0, -55), 26, Color.White);
        prompt.AddComponent(new LoadingAd { loading = bar.GetComponent<UiSprite>(), PERCENTAGE = pct.GetComponent<UiLabel>() });
        return prompt;
    }

    private static SceneObject SorryPrompt(World world, SceneObject canvas)
    {
        var prompt = world.CreateObject("SorryPrompt", canvas);
        WidgetKit.DimBackdrop(world, prompt);
        var panel = WidgetKit.PromptPanel(world, prompt, "SorryBg", new Vector2(420, 300), Vector2.Zero);
        WidgetKit.PromptLabel(world, panel, "Title", "Sorry!", new Vector2(0, 95), 40, Color.White, bold: true);
        var text = WidgetKit.PromptLabel(world, panel, "Message", "No video is available right now.\nPlease try again later.", new Vector2(0, 15), 26, Color.White);
        // The message holds a line break of its own; wrapping within 380 units also keeps longer
        // lines inside the 420 wide panel.
        text.GetComponent<UiLabel>()!.Wrap = true;
        text.GetComponent<UiLabel>()!.Size = new Vector2(380, 90);
        WidgetKit.PromptButton(world, panel, "SorryOkBtn", "OK", new Vector2(160, 60), new Vector2(0, -95));
        return prompt;
    }
}
