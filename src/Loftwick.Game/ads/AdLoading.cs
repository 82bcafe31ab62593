using Loftwick.Engine.Core;
using Loftwick.Platform.Ads;

namespace Loftwick.Game.Ads;

/// <summary>Turns the mediation's five events into showing and hiding the loading, sorry and interstitial prompts.</summary>
public sealed class AdLoading : Component
{
    public static AdLoading? instance;

    [ClassStateReset]
    public static void ResetClassState() => instance = null;

    public SceneObject? LoadingPrompt;
    public SceneObject? SorryPrompt;
    public SceneObject? InterLoadingPrompt;
    /// <summary>A short note that no video can be had (closes itself).</summary>
    public SceneObject? NoVideoNote;

    protected override void OnStarted()
    {
        var root = Object;
        while (root.Parent != null) root = root.Parent;
        root.SurvivesSceneLoad = true;
        instance ??= this;
    }

    protected override void OnEnabled()
    {
        AdEngine.OnLoadingAd += EnableAdPrompt;
        AdEngine.OnAdLoaded += DisableAdPrompt;
        AdEngine.OnSorryPrompt += EnableSorryPrompt;
        AdEngine.OnInterLoadingAd += EnableInterAdPrompt;
        AdEngine.OnInterAdLoaded += DisableInterAdPrompt;
        AdEngine.OnNoVideo += EnableNoVideoNote;
        World.SceneLoaded += OnSceneLeft;
    }

    protected override void OnDisabled()
    {
        AdEngine.OnLoadingAd -= EnableAdPrompt;
        AdEngine.OnAdLoaded -= DisableAdPrompt;
        AdEngine.OnSorryPrompt -= EnableSorryPrompt;
        AdEngine.OnInterLoadingAd -= EnableInterAdPrompt;
        AdEngine.OnInterAdLoaded -= DisableInterAdPrompt;
        AdEngine.OnNoVideo -= EnableNoVideoNote;
        World.SceneLoaded -= OnSceneLeft;
    }

    /// <summary>
    /// A loading prompt belongs to the screen that asked for the ad: once the player has moved on, whatever the
    /// networks still do is no longer waited for there (an ad that comes later still shows over the new screen).
    /// </summary>
    private void OnSceneLeft(string scene)
    {
        LoadingPrompt?.SetActive(false);
        InterLoadingPrompt?.SetActive(false);
    }

    private void EnableNoVideoNote() => NoVideoNote?.SetActive(true);

    public void SorryOk() => SorryPrompt?.SetActive(false);

    private void EnableAdPrompt() => LoadingPrompt?.SetActive(true);
    private void DisableAdPrompt() => LoadingPrompt?.SetActive(false);
    private void EnableSorryPrompt() => SorryPrompt?.SetActive(true);

    private void EnableInterAdPrompt()
    {
        var reachable = World.Services.Get<INetworkReachability>()?.IsReachable ?? World.Device.IsReachable;
        if (reachable) InterLoadingPrompt?.SetActive(true);
    }

    private void DisableInterAdPrompt() => InterLoadingPrompt?.SetActive(false);
}
