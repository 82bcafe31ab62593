using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Game.Art;

namespace Loftwick.Game.Game.Effects;

/// <summary>A hint's outline round one block: it swells twice, then fades away.</summary>
public sealed class HintPulse : Component
{
    public const float Seconds = 3f;
    private const float Pulses = 2f;
    private const float PulseSeconds = 1.2f;

    public Material? Face;
    private float _age;

    /// <summary>Outlines the pieces, replacing any outline shown before.</summary>
    public static void Outline(World world, IEnumerable<SceneObject> pieces)
    {
        foreach (var old in world.FindAll<HintPulse>()) world.Destroy(old.Object);
        foreach (var piece in pieces)
        {
            var o = world.CreateObject("HintOutline", piece);
            o.Layer = Layers.IgnoreRaycast;
            // just in front of the block's face, so the frame reads over its bevel
            o.Transform.LocalPosition = new Vector3(0, 0, -0.56f);
            o.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1);
            var face = new Material(Color.FromHex("#FFE040"), GameTextures.HintFrame) { Unlit = true };
            o.AddComponent(new MeshRenderer { Mesh = Mesh.Quad, Material = face });
            o.AddComponent(new HintPulse { Face = face });
        }
    }

    protected override void OnFrame()
    {
        _age += Time.DeltaTime;
        var swell = _age < Pulses * PulseSeconds ? MathF.Sin(_age / PulseSeconds * MathF.PI) : 0;
        var s = 1.1f + 0.12f * MathF.Abs(swell);
        Transform.LocalScale = new Vector3(s, s, 1);
        var fade = Math.Clamp((Seconds - _age) / 0.6f, 0, 1);
        if (Face != null) Face.Color = Face.Color.WithAlpha(fade);
        if (_age >= Seconds) Destroy(Object);
    }
}
