using Loftwick.Desktop.Hosting;

namespace Loftwick.Desktop.Tests.Game;

/// <summary>Level 1 won in the real window with key taps alone: no pointer moves, no click.</summary>
public sealed class KeyboardWindowTests
{
    [SkippableFact]
    public void Level1_is_won_with_arrow_keys_and_enter_sent_to_the_window()
    {
        ProgramRunner.RequireDisplay();
        InputLatchWindowTests.RequireXdotool();
        using var run = new ProgramRunner();
        var shot = run.PathOf("won.png");
        // Each winning group of Level1 lies at the bottom-left once the one before has fallen: Down and Left
        // run the ring into that corner from wherever it is, and Enter pops it.
        var result = run.RunDriven(["--data-dir", run.DataDir, "--scene", "Level1", "--frames", "7200", "--screenshot", shot], """
            for i in $(seq 600); do grep -q "Scene 'Level1' loaded" "$LOG" 2>/dev/null && break; kill -0 $PROGRAM 2>/dev/null || exit 0; sleep 0.1; done
            w=$(xdotool search --pid $PROGRAM --name '^Loftwick$' | head -1)
            # with no window manager the window may start without the keyboard, and a level pauses without it
            xdotool windowfocus "$w"
            sleep 1.5
            judged() { grep -c "Level1 judged" "$LOG" 2>/dev/null; }
            for move in 1 2 3 4; do
              xdotool key --delay 60 Down Down Down Down Down Down Left Left Left Left Left Left Left Left
              sleep 0.3
              xdotool key Return
              # the level judges each pop once the board is still: the next group is in its corner then
              for i in $(seq 1200); do [ "$(judged)" -ge $move ] && break; kill -0 $PROGRAM 2>/dev/null || exit 0; sleep 0.1; done
            done
            sleep 2
            kill -TERM $PROGRAM
            """, timeout: TimeSpan.FromMinutes(4)); // game time runs by frames: a loaded machine plays it slower
        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        var png = PngImage.Load(shot);
        // the message's dark panel fills the middle of the screen
        var (panel, total) = WinPanel.Count(png);
        Assert.True(panel > total * 0.8, $"\"Level Completed\" is not on screen ({panel} of {total} samples)\n{result}");
    }

    [SkippableFact]
    public void The_rocket_of_Level3_is_armed_aimed_and_fired_with_keys_sent_to_the_window()
    {
        ProgramRunner.RequireDisplay();
        InputLatchWindowTests.RequireXdotool();
        using var run = new ProgramRunner();
        // The rocket button is the bottom-left control: the ring runs there, Enter arms, Left runs the rocket to
        // the rail's left end over column 0 (five blocks), Enter fires. Its end asks for a judgement.
        var result = run.RunDriven(["--data-dir", run.DataDir, "--scene", "Level3", "--frames", "7200"], """
            for i in $(seq 600); do grep -q "Scene 'Level3' loaded" "$LOG" 2>/dev/null && break; kill -0 $PROGRAM 2>/dev/null || exit 0; sleep 0.1; done
            w=$(xdotool search --pid $PROGRAM --name '^Loftwick$' | head -1)
            xdotool windowfocus "$w"
            sleep 1.5
            xdotool key --delay 60 Down Down Down Down Down Down Down Down Left Left Left Left Left Left Left Left
            sleep 0.3
            xdotool key Return
            sleep 0.3
            xdotool key --delay 60 Left Left Left Left Left Left Left Left Left Left Left Left Right Left
            sleep 0.5
            xdotool key Return
            for i in $(seq 1200); do grep -q "Level3 judged" "$LOG" 2>/dev/null && break; kill -0 $PROGRAM 2>/dev/null || exit 0; sleep 0.1; done
            sleep 2
            kill -TERM $PROGRAM
            """, timeout: TimeSpan.FromMinutes(4));
        Assert.True(result.ExitCode == ExitCodes.Ok, result.ToString());
        Assert.Contains("Rocket fired", result.ToString());
        Assert.Matches(@"Level3 judged: [a-z ]+, 25 blocks", result.ToString());
    }
}
