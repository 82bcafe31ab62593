using System.Collections;
using Loftwick.Engine.Core;
using Loftwick.Engine.Widgets;

namespace Loftwick.Game.Ads;

/// <summary>
/// On a prompt object: fills a progress bar with a percentage for <see cref="startTime"/> seconds, then closes
/// the prompt itself, so a walk that never reports back cannot leave a prompt up for good.
/// </summary>
public sealed class LoadingAd : Component
{
    public UiSprite? loading;
    public UiLabel? PERCENTAGE;
    public float startTime = 15f;

    private RoutineHandle? _routine;

    // the bar's caption every frame, made once for every whole percent
    private static readonly string[] Percents = Enumerable.Range(0, 101).Select(p => p + "%").ToArray();

    private static string Percent(int p) => (uint)p < Percents.Length ? Percents[p] : p + "%";

    protected override void OnEnabled()
    {
        startTime = 15f;
        _routine = StartRoutine(loadAd(), nameof(loadAd));
    }

    protected override void OnDisabled() => StopRoutine(_routine);

    protected override void OnDestroyed() => StopRoutine(_routine);

    private IEnumerator loadAd()
    {
        var elapsed = 0f;
        while (true)
        {
            if (elapsed >= startTime)
            {
                Object.SetActive(false);
                StopRoutine(_routine);
                yield break;
            }
            elapsed += Time.DeltaTime;
            var percent = elapsed * 100f / startTime;
            if (loading != null) loading.FillAmount = percent / 100f;
            if (PERCENTAGE != null) PERCENTAGE.Text = Percent((int)percent);
            yield return null;
        }
    }
}
