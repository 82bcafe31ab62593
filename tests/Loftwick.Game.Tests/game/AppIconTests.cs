using Loftwick.Game.Art;
using Loftwick.Game.Core;

namespace Loftwick.Game.Tests.Game;

/// <summary>The icon the window, the menu entry and the installer use: drawn at every theme size, rounded, never blank.</summary>
public sealed class AppIconTests
{
    public static TheoryData<int> Sizes() => new(AppIcon.ThemeSizes);

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_theme_size_has_clear_corners_and_an_opaque_picture_with_the_block_colours(int size)
    {
        var icon = AppIcon.Paint(size);

        Assert.Equal((size, size), (icon.Width, icon.Height));
        Assert.Equal(0, icon.GetPixel(0, 0).A, 2);
        Assert.Equal(0, icon.GetPixel(size - 1, size - 1).A, 2);
        Assert.Equal(1, icon.GetPixel(size / 2, size / 2).A, 2);
        // the bottom row of blocks, left to right: the first block colour shows in its first block
        var red = BlockColors.All[0].Paint;
        var inBlock = icon.GetPixel((int)(size * 0.14f), (int)(size * 0.76f));
        Assert.True(inBlock.R > inBlock.G + 0.2f && inBlock.R > red.R * 0.7f, $"{size} px: {inBlock} is not the red block");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(2048)]
    public void A_size_no_desktop_uses_is_refused(int size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => AppIcon.Paint(size));

    [Fact]
    public void The_version_is_the_one_the_build_stamps()
    {
        Assert.Matches(@"^\d+\.\d+\.\d+(-[0-9A-Za-z.]+)?$", GameVersion.Text);
        Assert.NotEqual("0.0.0", GameVersion.Text);
        Assert.Equal($"Loftwick {GameVersion.Text}", GameVersion.Title);
    }
}
