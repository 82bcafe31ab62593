using Loftwick.Engine.Core;
using Loftwick.Engine.Logging;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Core;

namespace Loftwick.Game.Ads;

/// <summary>
/// The rewarded-video offer: its button asks the mediation for a video; a video watched through opens the
/// congratulation prompt in the player's language, and claiming adds the coins to the saved total.
/// </summary>
public sealed class VidzoVideoAdCalling : Component
{
    public SceneObject? VidzoButton;
    public SceneObject? VidzoButton_exit;
    public int amountForVideo;
    public SceneObject? VideoAddCongoPrompt;
    public SceneObject? homeCoinsLbl;

    public static bool is_reward_btn;

    [ClassStateReset]
    public static void ResetClassState() => is_reward_btn = false;

    /// <summary>The home screen's scene name, which pays the full reward.</summary>
    public const string HomeScene = "Home";

    /// <summary>Texts of "videoBg/lbl_2", "videoBg/lbl" and "videoBg/okBtn/Label" per "language_select" value (matched exactly).</summary>
    public static readonly IReadOnlyDictionary<string, (string Received, string Headline, string Claim)> Texts =
        new Dictionary<string, (string, string, string)>(StringComparer.Ordinal)
        {
            ["english"] = ("You have received", "Rewards!", "Claim"),
            ["spanish"] = ("Has recibido", "recompensas!", "Reclamación"),
            ["france"] = ("Vous avez reçu", "Récompenses!", "revendication"),
            ["russian"] = ("Вы получили", "Награды!", "Запрос"),
            ["korean"] = ("당신은 받았습니다", "보상!", "청구"),
            ["portuguese"] = ("Você recebeu", "Recompensas!", "reivindicação"),
            ["japenese"] = ("あなたは受け取った", "報酬！", "請求"),
            ["german"] = ("Du hast erhalten", "Belohnt!", "Anspruch"),
            ["italian"] = ("Hai ricevuto", "Premi!", "Richiesta"),
        };

    protected override void OnCreated() => VideoAddCongoPrompt?.SetActive(false);

    protected override void OnFrame()
    {
        VidzoButton?.SetActive(is_reward_btn);
        VidzoButton_exit?.SetActive(is_reward_btn);
        if (AdEngine.earnedReward)
        {
            AdEngine.earnedReward = false;
            RewardRecieved();
        }
    }

    /// <summary>The offer button's handler.</summary>
    public void onVideoAddCalling()
    {
        if (AdEngine._instance is { IsDestroyed: false } engine) engine.videoAd();
        else Log.Warn("Video offer: no ad mediation is running.");
    }

    public void RewardRecieved()
    {
        VideoAddCongoPrompt?.SetActive(true);
        VideoAddCongoPrompt_Language();
        // The home screen's offer pays the full reward; one shown anywhere else pays a token coin.
        amountForVideo = Scenes.ActiveName == HomeScene ? 50 : 1;
        SetLabel("videoBg/videoAmount", amountForVideo.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private void VideoAddCongoPrompt_Language()
    {
        var key = World.Prefs.GetString(PrefKeys.LanguageSelect);
        if (!Texts.TryGetValue(key, out var t)) return;
        SetLabel("videoBg/lbl_2", t.Received);
        SetLabel("videoBg/lbl", t.Headline);
        SetLabel("videoBg/okBtn/Label", t.Claim);
    }

    /// <summary>Claim as coins.</summary>
    public void videoOkyBtn()
    {
        // saturates rather than wrapping negative, and reaches the disk at once: the coins are paid
        World.Prefs.SetInt(PrefKeys.TotalMoney, Counters.Add(World.Prefs.GetInt(PrefKeys.TotalMoney), amountForVideo));
        World.Prefs.SaveIfChanged();
        if (homeCoinsLbl?.GetComponent<UiLabel>() is { } label)
            label.Text = World.Prefs.GetInt(PrefKeys.TotalMoney).ToString(System.Globalization.CultureInfo.InvariantCulture);
        amountForVideo = 0;
        VideoAddCongoPrompt?.SetActive(false);
    }

    /// <summary>Claim as gems.</summary>
    public void videoOkyBtn1()
    {
        World.Prefs.SetInt(PrefKeys.TotalGem, Counters.Add(World.Prefs.GetInt(PrefKeys.TotalGem), amountForVideo));
        World.Prefs.SaveIfChanged();
        amountForVideo = 0;
        VideoAddCongoPrompt?.SetActive(false);
    }

    private void SetLabel(string path, string text)
    {
        if (FindByPath(VideoAddCongoPrompt, path)?.GetComponent<UiLabel>() is { } label) label.Text = text;
        else Log.Warn($"Video reward prompt has no label at \"{path}\".");
    }

    private static SceneObject? FindByPath(SceneObject? root, string path)
    {
        var node = root;
        foreach (var part in path.Split('/'))
        {
            node = node?.Children.FirstOrDefault(c => c.Name == part);
            if (node == null) return null;
        }
        return node;
    }
}
