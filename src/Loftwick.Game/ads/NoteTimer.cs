using System.Collections;
using Loftwick.Engine;

namespace Loftwick.Game.Ads;

/// <summary>On a short note: closes it <see cref="Seconds"/> after it was shown, counted again at every showing.</summary>
public sealed class NoteTimer : Component
{
    public float Seconds = 2.5f;

    private RoutineHandle? _routine;

    protected override void OnEnabled() => _routine = StartRoutine(Close(), nameof(Close));

    protected override void OnDisabled() => StopRoutine(_routine);

    private IEnumerator Close()
    {
        yield return new WaitSeconds(Seconds);
        Object.SetActive(false);
    }
}
