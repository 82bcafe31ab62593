using System.Numerics;
using Loftwick.Engine.Core;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.Widgets;
using Loftwick.Game.Art;
using Loftwick.Game.Scores;

namespace Loftwick.Game.Scenes;

/// <summary>
/// The ranking row template, resource "SetOfOne": a strip background with the labels "Number", "Name",
/// "Score", "Date", "Country" and the sprites "Icon", "Star_1".."Star_5".
/// </summary>
public static class RankingStrip
{
    public const float Width = 880;
    public const float Height = 34;

    // Columns, shared with the ranking screen's headers.
    public const float NumberX = -400;
    public const float IconX = -345;
    public const float NameLeft = -310;
    public const float NameWidth = 210;
    /// <summary>The day the score was made, between the name and the stars.</summary>
    public const float DateX = -40;
    public const float DateWidth = 110;
    public const float StarsLeft = 40;
    public const float ScoreRight = 280;
    public const float ScoreWidth = 130;
    public const float CountryX = 370;
    public const float NumberFontSize = ScoreUI.RowFontSize;
    public const float NumberRoom = ScoreUI.RankRoom;

    public static readonly Template SetOfOne = new(ScoreUI.RowTemplate, Build);

    private static SceneObject Build(World world)
    {
        var root = world.CreateObject("SetOfOne");
        root.AddComponent(new UiSprite { Atlas = ScoreArt.Atlas, SpriteName = "strip_unselected", Size = new(Width, Height), Anchor = UiAnchor.Top });
        Label(world, root, "Number", NumberX, 60, TextAnchor.MiddleCenter, bold: true, clip: false);
        // The player's icon as large as the row allows, before the name; the stars follow the name.
        var icon = world.CreateObject("Icon", root);
        icon.Transform.LocalPosition = new(IconX, 0, 0);
        icon.AddComponent(new UiSprite { Atlas = ScoreArt.Atlas, SpriteName = "character_1", Size = new(36, 36), Depth = 1 });
        // Names, scores and countries come from the server as they are: each stays inside its column.
        Label(world, root, "Name", NameLeft + NameWidth / 2, NameWidth, TextAnchor.MiddleLeft, bold: false, clip: true);
        for (var k = 1; k <= 5; k++)
        {
            var star = world.CreateObject("Star_" + k, root);
            star.Transform.LocalPosition = new(StarsLeft + 10 + 22 * (k - 1), 0, 0);
            star.AddComponent(new UiSprite { Atlas = ScoreArt.Atlas, SpriteName = ScoreArt.Star, Size = new(20, 20), Depth = 1 });
        }
        // a long date (Korean's) shrinks to its column rather than being cut
        Label(world, root, "Date", DateX, DateWidth, TextAnchor.MiddleCenter, bold: false, clip: false);
        Label(world, root, "Score", ScoreRight - ScoreWidth / 2, ScoreWidth, TextAnchor.MiddleRight, bold: true, clip: true);
        Label(world, root, "Country", CountryX, 120, TextAnchor.MiddleCenter, bold: false, clip: true);
        return root;
    }

    private static void Label(World world, SceneObject root, string name, float x, float width, TextAnchor align, bool bold, bool clip)
    {
        var o = world.CreateObject(name, root);
        o.Transform.LocalPosition = new Vector3(x, 0, 0);
        o.AddComponent(new UiLabel
        {
            Size = new(width, Height),
            FontSize = NumberFontSize,
            Alignment = align,
            Bold = bold,
            Depth = 1,
            Clip = clip,
            Color = Color.FromHex("#3A2A14"),
        });
    }
}
