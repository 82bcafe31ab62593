using Loftwick.Engine.Core;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Core;


namespace Loftwick.Game.Progress;

/// <summary>Shows the stored best score on the home screen, or nothing before the first run.</summary>
public sealed class BestScoreLabel : Component
{
    protected override void OnStarted()
    {
        if (GetComponent<UiLabel>() is not { } label) return;
        var best = World.Prefs.GetInt(PrefKeys.OldScore);
        label.Text = best > 0 ? "Best score " + best.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) : "";
    }
}
