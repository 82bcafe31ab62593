using Loftwick.Engine.Audio;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;

namespace Loftwick.Desktop.TestHost.Demo;

/// <summary>A box that glows while the pointer is over it and pops when tapped.</summary>
public sealed class TapToPop : Component
{
    public static int Popped { get; private set; }

    /// <summary>Made once: synthesising it per tap would be wasted work.</summary>
    public static AudioClip? PopSound { get; set; }

    [ClassStateReset]
    public static void ResetCount() => Popped = 0;

    private MeshRenderer? _renderer;

    protected override void OnStarted() => _renderer = GetComponent<MeshRenderer>();

    protected override void OnPointerEntered()
    {
        if (_renderer != null) _renderer.Material.Emission = new Color(0.18f, 0.18f, 0.18f);
    }

    protected override void OnPointerLeft()
    {
        if (_renderer != null) _renderer.Material.Emission = Color.Clear;
    }

    protected override void OnTapped()
    {
        var colour = _renderer?.Material.Color ?? Color.White;
        PopBurst.Spawn(World, Transform.Position, colour);
        if (FindObject("Hud")?.GetComponent<AudioSource>() is { } sound && PopSound != null) sound.PlayOneShot(PopSound, 0.8f);
        Popped++;
        Destroy(Object);
    }
}
