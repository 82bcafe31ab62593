using System.Numerics;

namespace Loftwick.Desktop.Rendering;

/// <summary>
/// A mesh's box in a camera's view space (every primitive fits its object's unit box), and whether it blends
/// with what lies under it (a picture or colour not fully opaque), which makes the order it is drawn in matter.
/// </summary>
public readonly record struct ViewBox(Vector3 Centre, Vector3 Half, bool Blends)
{
    public static ViewBox Of(in Matrix4x4 localToWorld, in Matrix4x4 view, bool blends)
    {
        var a = localToWorld * view;
        var half = 0.5f * new Vector3(
            MathF.Abs(a.M11) + MathF.Abs(a.M21) + MathF.Abs(a.M31),
            MathF.Abs(a.M12) + MathF.Abs(a.M22) + MathF.Abs(a.M32),
            MathF.Abs(a.M13) + MathF.Abs(a.M23) + MathF.Abs(a.M33));
        return new ViewBox(a.Translation, half, blends);
    }

    /// <summary>The box grown by half its size and a little more, room for a mesh that moves about in place (a wing flapping).</summary>
    public ViewBox Roomy() => this with { Half = Half * 1.5f + new Vector3(0.05f) };

    /// <summary>
    /// This mesh may be drawn before <paramref name="earlier"/>, which the draw order has first, with the same
    /// picture: their boxes do not meet on screen (an orthographic view); or this one does not blend and lies
    /// wholly in front (it hides the other either way); or the other does not blend and this one lies wholly
    /// behind it (the other hides it either way). Strictly apart, so no depth tie can fall the other way; a
    /// blending mesh in front must come last, as it hides what is drawn behind it later where it shows nothing.
    /// </summary>
    public bool MayGoBefore(in ViewBox earlier, bool orthographic)
    {
        if (orthographic && (MathF.Abs(Centre.X - earlier.Centre.X) > Half.X + earlier.Half.X
            || MathF.Abs(Centre.Y - earlier.Centre.Y) > Half.Y + earlier.Half.Y)) return true;
        if (!Blends && Centre.Z + Half.Z < earlier.Centre.Z - earlier.Half.Z) return true;
        return !earlier.Blends && Centre.Z - Half.Z > earlier.Centre.Z + earlier.Half.Z;
    }
}
