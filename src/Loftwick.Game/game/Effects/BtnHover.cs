using System.Numerics;
using Loftwick.Engine.Audio;
using Loftwick.Engine.Core;

namespace Loftwick.Game.Game.Effects;

/// <summary>A 3D button grows by a tenth under the pointer and plays its sound on the way in.</summary>
public sealed class BtnHover : Component
{
    public Vector3 _oldScale;

    // Only a grown button shrinks back, and only to the scale it had before: a "left" with no "entered" before
    // it, or a button hidden while grown and shown again, keeps its size.
    private bool _grown;

    protected override void OnPointerEntered()
    {
        if (_grown) return;
        if (GetComponent<AudioSource>() is { IsPlaying: false } audio) audio.Play();
        _oldScale = Transform.LocalScale;
        Transform.LocalScale = _oldScale + _oldScale * 0.1f;
        _grown = true;
    }

    protected override void OnPointerLeft() => Shrink();

    protected override void OnDisabled() => Shrink();

    private void Shrink()
    {
        if (!_grown) return;
        _grown = false;
        Transform.LocalScale = _oldScale;
    }
}
