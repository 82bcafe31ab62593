using Loftwick.Engine.Core;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Core;
using Loftwick.Game.Lang;

namespace Loftwick.Game.Progress;

/// <summary>Shows the stored best score on the home screen, or nothing before the first run.</summary>
public sealed class BestScoreLabel : Component
{
    private int _shown = -1;

    protected override void OnStarted() => Show();

    // the language may change while the home screen is open
    protected override void OnFrame()
    {
        if (_shown != Texts.Version) Show();
    }

    private void Show()
    {
        _shown = Texts.Version;
        if (GetComponent<UiLabel>() is not { } label) return;
        var best = World.Prefs.GetInt(PrefKeys.OldScore);
        label.Text = best > 0 ? Texts.Format("home.best_score", Texts.Number(best)) : "";
    }
}
