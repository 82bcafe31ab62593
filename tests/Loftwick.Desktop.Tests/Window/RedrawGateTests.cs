using Loftwick.Desktop.Window;

namespace Loftwick.Desktop.Tests.Window;

/// <summary>When the window draws and when it shows the last picture: frames at 60 a second, one picture digest each.</summary>
public sealed class RedrawGateTests
{
    // picture: a digest per frame ('a', 'b'...); shot: frames a screenshot is asked at; background, idle: the window's state
    public static TheoryData<string, string, string, bool, double, string> Runs => new()
    {
        // name, pictures (one a frame), screenshot frames, background, seconds since input, drawn frames (D) and skipped (.)
        { "unchanged after the first and its two settling frames", "aaaaaa", "", false, 0, "DDD..." },
        { "every change drawn, and the two frames after", "aabbbbbc", "", false, 0, "DDDDD..D" },
        { "a screenshot draws an unchanged frame", "aaaaaa", "4", false, 0, "DDD.D." },
        { "changing in the background: 10 a second", "abcdefghijklmn", "", true, 0, "D.....D.....D." },
        { "changing, idle 5 s: 10 a second", "abcdefghijklmn", "", false, 6, "D.....D.....D." },
        { "changing, idle a minute: twice a second", "abcdefghijklmnopqrstuvwxyzABCDEFGHIJ", "", false, 61, "D.............................D....." },
        { "a screenshot draws in the background too", "abcdef", "2", true, 0, "D.D..." },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Draws_what_changed_and_skips_what_did_not(string name, string pictures, string shots, bool background, double sinceInput, string expected)
    {
        _ = name;
        var gate = new RedrawGate();
        var got = new char[pictures.Length];
        for (var i = 0; i < pictures.Length; i++)
            got[i] = gate.ShouldDraw(i / 60.0, pictures[i], shots.Contains((char)('0' + i)), background, sinceInput) ? 'D' : '.';
        Assert.Equal(expected, new string(got));
        Assert.Equal(expected.Count(c => c == 'D'), gate.Drawn);
    }

    [Fact]
    public void An_unchanged_picture_is_drawn_again_each_second_and_after_a_resize()
    {
        var gate = new RedrawGate();
        var drawn = new List<int>();
        for (var i = 0; i < 130; i++)
        {
            if (i == 100) gate.Invalidate();
            if (gate.ShouldDraw(i / 60.0, 7, false, false, 0)) drawn.Add(i);
        }
        Assert.Equal([0, 1, 2, 62, 100, 101, 102], drawn);
    }
}
