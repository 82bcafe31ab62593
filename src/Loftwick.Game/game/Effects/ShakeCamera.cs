/*
 * Jolts its own object's position and rotation by random offsets that shrink frame by frame. Shake
 * stores the current pose and sets the strength; OnFrame then offsets from that stored pose, not
 * the last one, so the jolts do not add up. Once the strength is used up, OnFrame clears Shaking.
 */
using System.Numerics;
using Loftwick.Engine.Core;

namespace Loftwick.Game.Game.Effects;

/// <summary>Shakes the main camera, with one vibration, when the rocket fires. The length is counted in frames.</summary>
public sealed class ShakeCamera : Component
{
    public bool Shaking;
    public float ShakeDecay;
    public float ShakeIntensity;
    public Vector3 OrigPos;
    public Quaternion OriglRot;

    public void Shake()
    {
        OrigPos = Transform.Position;
        OriglRot = Transform.Rotation;
        ShakeDecay = 0.001f;
        // Falling by 0.001 a frame, 0.05 lasts about 50 frames.
        ShakeIntensity = 0.05f;
        Shaking = true;
        World.Device.Vibrate();
    }

    protected override void OnFrame()
    {
        if (ShakeIntensity > 0)
        {
            Transform.Position = OrigPos + InsideUnitSphere() * ShakeIntensity;
            float x = Random.Range(-ShakeIntensity, ShakeIntensity);
            float y = Random.Range(-ShakeIntensity, ShakeIntensity);
            float z = Random.Range(-ShakeIntensity, ShakeIntensity);
            float w = Random.Range(-ShakeIntensity, ShakeIntensity);
            Transform.Rotation = new Quaternion(OriglRot.X + x * 0.2f, OriglRot.Y + y * 0.2f, OriglRot.Z + z * 0.2f, OriglRot.W + w * 0.2f);
            ShakeIntensity -= ShakeDecay;
        }
        else if (Shaking)
        {
            Shaking = false;
        }
    }

    private Vector3 InsideUnitSphere()
    {
        while (true)
        {
            // Draws from the cube around the sphere and retries points outside it; about half
            // pass, spread evenly through the sphere.
            var p = new Vector3(Random.Range(-1f, 1f), Random.Range(-1f, 1f), Random.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
