using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;

namespace Loftwick.Game.Game.Effects;

/// <summary>Look of a pop: the children fly outward, spin and shrink, and the glow swells and fades.</summary>
public sealed class PopBurst : Component
{
    // The same turn every frame for every shard: worked out once rather than six sines and cosines a shard.
    private static readonly Quaternion Spin = Quaternion.CreateFromYawPitchRoll(0.15f, 0.1f, 0.2f);

    // sized for the built burst, so its first pop in a level does not grow it
    private readonly List<(Transform T, Vector3 Velocity, Vector3 Scale)> _shards = new(8);
    private MeshRenderer? _glow;
    private int _frame;

    protected override void OnStarted()
    {
        // a pooled burst lives again: its shards were put back as built
        _frame = 0;
        _shards.Clear();
        _glow = null;
        var children = Object.Children;
        for (var i = 0; i < children.Count; i++) // indexed: a foreach over the list's interface boxes its enumerator
        {
            var child = children[i];
            if (child.Name == "Glow") { _glow = child.GetComponent<MeshRenderer>(); continue; }
            var dir = child.Transform.LocalPosition;
            if (dir.LengthSquared() < 1e-6f) dir = Vector3.UnitY;
            _shards.Add((child.Transform, Vector3.Normalize(dir) * 0.09f + new Vector3(0, 0.05f, 0), child.Transform.LocalScale));
        }
    }

    protected override void OnFrame()
    {
        _frame++;
        var life = Math.Clamp(1f - _frame / 40f, 0f, 1f);
        foreach (var (t, v, s) in _shards)
        {
            t.LocalPosition += v + new Vector3(0, -0.004f * _frame, 0);
            t.LocalRotation *= Spin;
            t.LocalScale = s * life;
        }
        if (_glow != null)
        {
            _glow.Transform.LocalScale = Vector3.One * (1f + _frame * 0.06f);
            _glow.Material.Color = _glow.Material.Color.WithAlpha(0.8f * life);
        }
    }
}
