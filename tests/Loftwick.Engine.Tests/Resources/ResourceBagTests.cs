/*
 * Checks that named lookups in a ResourceBag and its SpriteAtlas return what was added, and that a
 * failed lookup gives null and a log line instead of an exception.
 */
using Loftwick.Engine.Cameras;
using Loftwick.Engine.Drawing;
using Loftwick.Engine.ImmediateGui;
using Loftwick.Engine.Logging;
using Loftwick.Engine.Resources;
using Loftwick.Engine.Widgets;

namespace Loftwick.Engine.Tests.Resources;

public class ResourceBagTests
{
    [Fact]
    public void Named_lookups_find_what_was_added_and_log_and_give_null_for_unknown_or_wrong_kinds()
    {
        var bag = new ResourceBag();
        var sheet = new Texture("icons", 64, 32);
        var atlas = new SpriteAtlas("Menu");
        atlas.Add("character_1", sheet, new Rect(0, 0, 32, 32));
        atlas.Add("character_2", sheet, new Rect(32, 0, 32, 32));
        bag.Add(atlas);
        bag.Add(new GuiSkin("New GUISkin"));
        // Opened before the lookups, so that both the silence of the good ones and the messages of
        // the failed ones can be checked.
        using var log = new LogCapture();

        Assert.Equal("New GUISkin", bag.Skin("New GUISkin")!.Name);
        Assert.Equal(new Rect(32, 0, 32, 32), bag.FindSprite("character_2")!.Source);
        // Get returns the very texture the region was added with, whereas FindSprite above
        // searches the bag by sprite name and gives the region.
        Assert.Same(sheet, bag.Atlas("Menu")!.Get("character_1"));
        Assert.DoesNotContain(log.Lines, l => l.Contains("character_") || l.Contains("GUISkin")); // other tests log in parallel

        Assert.Null(bag.Skin("Old GUISkin"));
        Assert.Null(bag.Skin("Menu"));              // an atlas, not a skin
        // Asked twice on purpose, so that the count below shows the second miss is not logged
        // again.
        Assert.Null(atlas.GetSprite("character_11"));
        Assert.Null(atlas.GetSprite("character_11"));
        Assert.True(log.Contains("No resource named 'Old GUISkin'"));
        Assert.True(log.Contains("'Menu' is a SpriteAtlas, not a GuiSkin"));
        Assert.Single(log.Lines, l => l.Contains("character_11")); // reported once, not every frame
        // The region would end at 48 + 32 = 80, beyond the sheet's width of 64.
        Assert.Throws<ArgumentOutOfRangeException>(() => atlas.Add("bad", sheet, new Rect(48, 0, 32, 32)));
    }
}
