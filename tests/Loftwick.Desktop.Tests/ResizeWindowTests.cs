using Loftwick.Desktop.Hosting;

namespace Loftwick.Desktop.Tests;

/// <summary>The window reshaped landscape -> portrait -> landscape: a level and the home screen refit each time.</summary>
public sealed class ResizeWindowTests
{
    [SkippableFact]
    public void A_level_loaded_in_landscape_refits_to_portrait_and_back()
    {
        ProgramRunner.RequireDisplay();
        using var run = new ProgramRunner();
        string land = run.PathOf("land.png"), port = run.PathOf("port.png"), back = run.PathOf("back.png");
        // the level is loaded again once the window is landscape, so it is built for that shape
        var result = run.RunScript($"""
            resize 960 540
            tap ReplayButton
            wait 1
            expect-scene Level3
            screenshot {land}
            resize 540 960
            wait 0.2
            screenshot {port}
            resize 960 540
            wait 0.2
            screenshot {back}
            """, "--scene", "Level3");
        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());

        var looks = new[] { (land, 960, 540), (port, 540, 960), (back, 960, 540) }.Select(s =>
        {
            var png = PngImage.Load(s.Item1);
            return (Name: Path.GetFileName(s.Item1), Size: (png.Width, png.Height), Wanted: (s.Item2, s.Item3), Soil: SoilShare(png), Board: BlockShare(png));
        }).ToList();
        var seen = string.Join("; ", looks.Select(l => $"{l.Name} {l.Size}: soil {l.Soil:P0}, board {l.Board:P0}"));
        foreach (var l in looks)
        {
            Assert.True(l.Size == l.Wanted, seen);
            // built for the shape, about a fifth is soil; a view kept from the other shape leaves most of a portrait window soil
            Assert.True(l.Soil < 0.3, seen);
            // and the board keeps its share: about 13 % of a portrait window, 5 % of a landscape one, in these colours
            Assert.True(l.Board > (l.Wanted.Item1 < l.Wanted.Item2 ? 0.09 : 0.035), seen);
        }
    }

    [SkippableFact]
    public void The_home_screen_refits_to_landscape_and_back()
    {
        ProgramRunner.RequireDisplay();
        using var run = new ProgramRunner();
        string land = run.PathOf("home-land.png"), port = run.PathOf("home-port.png");
        var result = run.RunScript($"""
            wait 0.5
            resize 960 540
            wait 0.2
            screenshot {land}
            resize 540 960
            wait 0.2
            screenshot {port}
            tap PlayButton
            wait 0.5
            expect-scene MainMenu
            """, "--scene", "Home");
        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        foreach (var (file, w, h) in new[] { (land, 960, 540), (port, 540, 960) })
        {
            var png = PngImage.Load(file);
            Assert.Equal((w, h), (png.Width, png.Height));
            // the big green play button stands in the middle of the layout whatever the window's shape
            var c = png[w / 2 + 40, (int)(h * 0.46)];
            Assert.True(c.G > 150 && c.R < 150 && c.B < 150, $"{Path.GetFileName(file)}: no play button mid-screen ({c})");
        }
    }

    private static double SoilShare(PngImage png) => Share(png, c => c.R is > 90 and < 200 && c.G is > 45 and < 140 && c.B < 100 && c.R - c.G > 25 && c.G - c.B > 8);

    // the blocks' saturated faces: red, yellow, green and blue
    private static double BlockShare(PngImage png) => Share(png, c =>
        (c.R > 200 && c.G < 90 && c.B < 90) || (c.R > 220 && c.G > 190 && c.B < 90) || (c.B > 200 && c.R < 90 && c.G < 150) || (c.G > 170 && c.R < 110 && c.B < 110));

    private static double Share(PngImage png, Func<Raylib_cs.Color, bool> test)
    {
        int hit = 0, all = 0;
        for (var y = 0; y < png.Height; y += 3)
            for (var x = 0; x < png.Width; x += 3)
            {
                all++;
                if (test(png[x, y])) hit++;
            }
        return hit / (double)all;
    }
}
