using System.Numerics;
using Loftwick.Engine.Audio;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Game.Art;

namespace Loftwick.Game.Game.Effects;

/// <summary>
/// A tap that cannot do anything (a lone block, a locked tile) answers with a small shake and a soft sound, so
/// the player learns the rule instead of wondering whether the tap arrived. A block's body must stay where
/// physics has it, so a block shakes a stand-in copy of its picture while its own is hidden.
/// </summary>
public sealed class TapRefusal : Component
{
    public const float Seconds = 0.3f;
    public const float Amplitude = 0.08f;
    public const float Volume = 0.6f;

    private SceneObject? _standIn;
    // the stand-in is kept, switched off, between shakes: a lone block tapped again and again makes nothing new
    private SceneObject? _kept;

    /// <summary>Shakes the object's picture and plays the soft refusal sound; a tap during a shake starts it again.</summary>
    public static void Refuse(Component target)
    {
        var refusal = target.GetComponent<TapRefusal>() ?? target.Object.AddComponent(new TapRefusal());
        refusal.Begin();
    }

    /// <summary>Plays the soft refusal sound from the object (for tiles that shake themselves).</summary>
    public static void PlaySound(Component target)
    {
        var audio = target.GetComponent<AudioSource>() ?? target.Object.AddComponent(new AudioSource());
        audio.PlayOneShot(GameSounds.Refuse, Volume);
    }

    /// <summary>The stand-in picture while a shake runs, else null.</summary>
    public SceneObject? StandIn => _standIn;

    private void Begin()
    {
        PlaySound(this);
        End();
        if (GetComponent<MeshRenderer>() is not { } own) return;
        if (_kept is { IsDestroyed: false } kept && kept.GetComponent<MeshRenderer>() is { } picture)
        {
            picture.Mesh = own.Mesh;
            picture.Material = own.Material;
            kept.Transform.LocalPosition = Vector3.Zero;
            kept.SetActive(true);
            _standIn = kept;
        }
        else
        {
            _standIn = _kept = World.CreateObject("RefusalShake", Object);
            _standIn.Layer = Layers.IgnoreRaycast;
            _standIn.AddComponent(new MeshRenderer { Mesh = own.Mesh, Material = own.Material });
        }
        own.Enabled = false;
        // the shake is run by the frame calls, not a routine: a refused tap makes no iterator
        _time = 0;
        _begunFrame = World.Time.FrameCount;
        Place();
    }

    private float _time;
    private int _begunFrame;

    protected override void OnFrame()
    {
        // the tap's own frame shows the first pose; the shake moves on from the next
        if (_standIn == null || World.Time.FrameCount == _begunFrame) return;
        _time += World.Time.DeltaTime;
        if (_time < Seconds) Place();
        else End();
    }

    private void Place() =>
        _standIn!.Transform.LocalPosition = new Vector3(MathF.Sin(_time * 60f) * Amplitude * (1 - _time / Seconds), 0, 0);

    private void End()
    {
        _standIn?.SetActive(false);
        _standIn = null;
        if (GetComponent<MeshRenderer>() is { } own) own.Enabled = true;
    }

    protected override void OnDisabled() => End();
}
