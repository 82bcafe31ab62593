using System.Globalization;
using System.Numerics;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Ads;
using Loftwick.Game.Art;
using Loftwick.Game.Core;

namespace Loftwick.Game.Scenes;

/// <summary>
/// The ad layer's part of the home screen: the coin total, the rewarded-video offer button and the
/// congratulation prompt, with the <see cref="VidzoVideoAdCalling"/> that runs them. The home scene calls
/// <see cref="AddTo"/> while it builds: coins and offer sit on its home panel (and hide with it), the prompt
/// above everything on its canvas.
/// </summary>
public static class AdHomeWidgets
{
    public const string RootName = "AdHomeWidgets";

    public static VidzoVideoAdCalling AddTo(HomeLayout home)
    {
        var world = home.World;
        var root = world.CreateObject(RootName);

        var coins = world.CreateObject("CoinCounter", home.HomePanel);
        coins.Transform.LocalPosition = new Vector3(HomeLayout.CoinsSpot, 0);
        coins.AddComponent(new UiSprite { Texture = AdArt.Panel, Size = new Vector2(190, 64), Color = new Color(0, 0, 0, 0.35f), Depth = 5 });
        WidgetKit.TextureSprite(world, coins, "CoinIcon", AdArt.Coin, new Vector2(46, 46), new Vector2(-62, 0), Color.White);
        var total = world.Prefs.GetInt(PrefKeys.TotalMoney).ToString(CultureInfo.InvariantCulture);
        var coinsLbl = WidgetKit.PromptLabel(world, coins, "homeCoinsLbl", total, new Vector2(22, 0), 32, Color.White, bold: true);
        var coinsLabel = coinsLbl.GetComponent<UiLabel>()!;
        coinsLabel.Size = new Vector2(120, 50);
        coinsLabel.Alignment = TextAnchor.MiddleLeft;

        var offer = world.CreateObject("VidzoButton", home.HomePanel);
        offer.Transform.LocalPosition = new Vector3(HomeLayout.VideoOfferSpot, 0);
        // icon, "+50" and coin side by side, the coin whole inside the box
        offer.AddComponent(new UiSprite { Texture = AdArt.Panel, Size = new Vector2(150, 64), Color = Color.FromHex("#E0533D"), Depth = 5 });
        var offerButton = offer.AddComponent(new UiButton { Size = new Vector2(150, 64) });
        WidgetKit.TextureSprite(world, offer, "PlayIcon", AdArt.Play, new Vector2(30, 30), new Vector2(-50, 0), Color.White);
        var offerText = WidgetKit.PromptLabel(world, offer, "Label", "+50", new Vector2(4, 0), 30, Color.White, bold: true);
        offerText.GetComponent<UiLabel>()!.Size = new Vector2(66, 50);
        WidgetKit.TextureSprite(world, offer, "OfferCoin", AdArt.Coin, new Vector2(26, 26), new Vector2(52, 0), Color.White);

        // The congratulation prompt, with the children the reward code finds by path.
        var prompt = world.CreateObject("VideoAddCongoPrompt", home.Canvas);
        prompt.AddComponent(new UiSprite { Size = new Vector2(540, 960), Color = Color.Clear, Depth = 50 });
        WidgetKit.DimBackdrop(world, prompt);
        var bg = WidgetKit.PromptPanel(world, prompt, "videoBg", new Vector2(440, 420), Vector2.Zero);
        WidgetKit.PromptLabel(world, bg, "lbl", "Rewards!", new Vector2(0, 150), 44, Color.FromHex("#F5C542"), bold: true);
        WidgetKit.PromptLabel(world, bg, "lbl_2", "You have received", new Vector2(0, 85), 30, Color.White);
        WidgetKit.TextureSprite(world, bg, "videoCoin", AdArt.Coin, new Vector2(80, 80), new Vector2(-60, 0), Color.White);
        var amount = WidgetKit.PromptLabel(world, bg, "videoAmount", "0", new Vector2(40, 0), 54, Color.White, bold: true);
        amount.GetComponent<UiLabel>()!.Size = new Vector2(160, 80);
        var ok = WidgetKit.PromptButton(world, bg, "okBtn", "Claim", new Vector2(220, 70), new Vector2(0, -140));

        var offerComponent = root.AddComponent(new VidzoVideoAdCalling
        {
            VidzoButton = offer,
            VideoAddCongoPrompt = prompt,
            homeCoinsLbl = coinsLbl,
        });
        offerButton.Bind(offerComponent.onVideoAddCalling);
        ok.GetComponent<UiButton>()!.Bind(offerComponent.videoOkyBtn);
        // Shown from the first frame after the mediation runs.
        offer.SetActive(VidzoVideoAdCalling.is_reward_btn);
        return offerComponent;
    }
}
