/*
 * Checks Painter's pixel arithmetic on textures of one or two texels, writing with SetPixel and
 * reading the result back with GetPixel.
 */
using Loftwick.Engine.Drawing;

namespace Loftwick.Engine.Tests.Drawing;

public class PainterTests
{
    // Straight colours: over a clear texel the colour is kept whole, over an opaque one it mixes by coverage.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0.5f, 1f, 0f, 0f, 0.5f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0.5f, 1f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 0.5f, 1f, 1f, 0f, 0f, 1f)]
    public void Blend_puts_a_colour_over_a_texel_by_coverage(float r0, float g0, float b0, float a0, float cover,
        float r, float g, float b, float a)
    {
        var t = new Texture("t", 1, 1);
        t.SetPixel(0, 0, new Color(r0, g0, b0, a0));
        Painter.Blend(t, 0, 0, new Color(1, 0, 0, 1), cover);
        var c = t.GetPixel(0, 0);
        // Rounds to steps of 0.02, so a channel read back as 0.498 or 0.502 still counts as 0.5.
        Assert.Equal(new[] { r, g, b, a }, new[] { c.R, c.G, c.B, c.A }.Select(v => MathF.Round(v * 50) / 50));
    }

    [Fact]
    public void Blend_outside_the_texture_is_ignored_and_premultiply_keeps_opaque_texels()
    {
        var t = new Texture("t", 2, 1);
        t.SetPixel(0, 0, new Color(1, 1, 1, 1));
        t.SetPixel(1, 0, new Color(1, 1, 1, 0.5f));
        // Column 5 lies beyond the width of 2, so this must neither throw nor change a texel.
        Painter.Blend(t, 5, 0, Color.Black);
        Painter.Premultiply(t);
        Assert.Equal(new Color(1, 1, 1, 1), t.GetPixel(0, 0));
        // Premultiplying scales colour by alpha: 1 * 0.5 gives 0.5, while the opaque texel is
        // multiplied by 1 and stays white.
        Assert.Equal(0.5f, t.GetPixel(1, 0).R, 0.01f);
    }
}
