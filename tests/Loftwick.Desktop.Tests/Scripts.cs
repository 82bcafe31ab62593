namespace Loftwick.Desktop.Tests;

/// <summary>Script lines the window tests share.</summary>
public static class Scripts
{
    /// <summary>A first launch to the home screen: the splash goes, the privacy policy is accepted.</summary>
    public const string LaunchToHome = "wait 2\ntap AcceptButton\nwait 1\nexpect-scene Home";

    /// <summary>The blocks <see cref="WinLevel1"/> taps, in its order, for tests that click them with real input.</summary>
    public static readonly string[] Level1WinningBlocks = ["Block_0_1", "Block_3_1", "Block_0_0", "Block_4_0"];

    /// <summary>
    /// Level 1 won as a player would, from a frame after it has loaded: the blue group and the red group that
    /// hold the dragons up, then the green pair under each dragon, every tap once the board has come to rest.
    /// It ends with the last tap's fall; the test waits for the message in its own way.
    /// </summary>
    public static readonly string WinLevel1 = string.Join("\n", Level1WinningBlocks.Select(b => $"tap {b}\nwait 1.5"));

}
