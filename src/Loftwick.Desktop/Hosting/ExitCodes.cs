namespace Loftwick.Desktop.Hosting;

public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>A script expectation failed, the run ended before the script did, or a screenshot was not written.</summary>
    public const int ScriptFailed = 1;

    /// <summary>Bad command line: unknown scene, unreadable or malformed script.</summary>
    public const int Usage = 2;

    /// <summary>A window was asked for but there is no display.</summary>
    public const int NoDisplay = 3;

    /// <summary>The game stopped on an unexpected error (logged).</summary>
    public const int Crashed = 4;
}
