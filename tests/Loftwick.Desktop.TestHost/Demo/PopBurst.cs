/*
 * Spawn builds a root holding one glowing sphere and ten cube shards, and hands the sphere's
 * renderer and each shard's velocity to the component on that root. OnFrame then ages the burst
 * and derives scale, fade and fall from that age. Everything hangs under the root, so the one
 * delayed destroy that Spawn schedules is what ends the effect.
 */
using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;

namespace Loftwick.Desktop.TestHost.Demo;

/// <summary>A flash and a spray of shards where a box popped; moves a fixed step per frame and then goes.</summary>
public sealed class PopBurst : Component
{
    private const int Lifetime = 36;
    private readonly List<(SceneObject Shard, Vector3 Velocity)> _shards = new();
    private MeshRenderer? _flash;
    private int _age;

    public static SceneObject Spawn(World world, Vector3 at, Color colour)
    {
        var root = world.CreateObject("PopBurst");
        root.Transform.Position = at;
        var burst = root.AddComponent(new PopBurst());

        var flash = world.CreateObject("Flash", root);
        flash.Layer = Layers.IgnoreRaycast;
        flash.Transform.LocalScale = new Vector3(1.2f);
        burst._flash = flash.AddComponent(new MeshRenderer
        {
            Mesh = Mesh.Sphere,
            Material = new Material(Color.Lerp(colour, Color.White, 0.45f)) { Unlit = true, Emission = new Color(0.25f, 0.25f, 0.25f) },
        });

        var rng = world.Random;
        for (var i = 0; i < 10; i++)
        {
            var shard = world.CreateObject("Shard", root);
            shard.Layer = Layers.IgnoreRaycast;
            shard.Transform.LocalScale = new Vector3(0.28f);
            shard.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(i, i * 0.7f, i * 1.3f);
            shard.AddComponent(new MeshRenderer
            {
                Mesh = Mesh.Cube,
                Material = new Material(colour) { Emission = colour * 0.35f },
            });
            // Ten even steps of about 0.63 rad; a jitter of at most 0.2 either way cannot make
            // neighbours swap places.
            var angle = i / 10f * MathF.Tau + rng.Range(-0.2f, 0.2f);
            var speed = rng.Range(0.09f, 0.16f);
            burst._shards.Add((shard, new Vector3(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed + 0.05f, rng.Range(-0.05f, 0.02f))));
        }
        // Lifetime counts frames, so it is turned into seconds here; both must agree for the
        // shrink to finish as the root goes.
        world.Destroy(root, Lifetime * GameTime.FixedStep);
        return root;
    }

    protected override void OnFrame()
    {
        _age++;
        var t = Math.Min(1f, _age / (float)Lifetime);
        if (_flash != null)
        {
            _flash.Transform.LocalScale = new Vector3(1.2f + t * 1.6f);
            var c = _flash.Material.Color;
            // The flash fades faster than it grows: alpha reaches 0 at frame 15 of 36 (t = 0.417),
            // and Max stops it going negative.
            _flash.Material.Color = c.WithAlpha(Math.Max(0, 0.95f - t * 2.4f));
        }
        for (var i = 0; i < _shards.Count; i++)
        {
            var (shard, v) = _shards[i];
            shard.Transform.LocalPosition += v;
            shard.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);
            shard.Transform.LocalScale = new Vector3(0.28f * (1 - t * 0.8f));
            // The tuple is a copy, so the slowed velocity must be written back or the shards would
            // never fall.
            _shards[i] = (shard, v - new Vector3(0, 0.008f, 0));
        }
    }
}
