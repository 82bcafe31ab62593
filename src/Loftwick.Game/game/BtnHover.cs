using System.Numerics;
using Loftwick.Engine.Audio;
using Loftwick.Engine.Core;

namespace Loftwick.Game.Game;

/// <summary>A 3D button grows by a tenth under the pointer and plays its sound on the way in.</summary>
public sealed class BtnHover : Component
{
    public Vector3 _oldScale;

    protected override void OnPointerEntered()
    {
        if (GetComponent<AudioSource>() is { IsPlaying: false } audio) audio.Play();
        _oldScale = Transform.LocalScale;
        Transform.LocalScale = _oldScale + _oldScale * 0.1f;
    }

    protected override void OnPointerLeft() => Transform.LocalScale = _oldScale;
}
