namespace Loftwick.Desktop.Tests;

/// <summary>Script lines the window tests share.</summary>
public static class Scripts
{
    /// <summary>A first launch to the home screen: the splash goes, the privacy policy is accepted.</summary>
    public const string LaunchToHome = "wait 2\ntap AcceptButton\nwait 1\nexpect-scene Home";
}
