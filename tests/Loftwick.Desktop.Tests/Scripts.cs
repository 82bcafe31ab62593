namespace Loftwick.Desktop.Tests;

/// <summary>Script lines the window tests share.</summary>
public static class Scripts
{
    /// <summary>A first launch to the home screen: the splash goes, the privacy policy is accepted.</summary>
    public const string LaunchToHome = "wait 2\ntap AcceptButton\nwait 1\nexpect-scene Home";

    /// <summary>
    /// Level 1 won as a player would, from a frame after it has loaded: the blue group and the red group that
    /// hold the dragons up, then the green pair under each dragon, every tap once the board has come to rest.
    /// It ends with the last tap's fall; the test waits for the message in its own way.
    /// </summary>
    public const string WinLevel1 = "tap Block_0_1\nwait 1.5\ntap Block_3_1\nwait 1.5\ntap Block_0_0\nwait 1.5\ntap Block_4_0\nwait 1.5";
}
