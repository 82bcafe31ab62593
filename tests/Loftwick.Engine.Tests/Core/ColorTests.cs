using Loftwick.Engine.Drawing;

namespace Loftwick.Engine.Tests.Core;

public sealed class ColorTests
{
    // a failed assertion on a colour prints it: that text must not recurse through Clamped
    [Theory]
    [InlineData(1f, 0.5f, 0f, 1f, "Color(1, 0.5, 0, 1)")]
    [InlineData(1.25f, -0.1f, 0.3333f, 0f, "Color(1.25, -0.1, 0.333, 0)")]
    public void A_colour_prints_its_components(float r, float g, float b, float a, string text) =>
        Assert.Equal(text, new Color(r, g, b, a).ToString());
}
