using Loftwick.Game.Core;

namespace Loftwick.Game.Tests;

/// <summary>What a <see cref="GameRig"/> sets up; the rig's factories fill in the usual sets.</summary>
public sealed record RigOptions
{
    /// <summary>The whole game installed (scenes, ad layer, activity), rather than the level scenes alone.</summary>
    public bool WholeGame { get; init; }

    /// <summary>A preference file in a folder of its own (a fresh temp folder when <see cref="Folder"/> is null).</summary>
    public bool PreferenceFile { get; init; }
    public string? Folder { get; init; }
    public PreferenceStore? Prefs { get; init; }

    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public int? RandomSeed { get; init; }
    public GameSettings? Settings { get; init; }
    public DeviceInfo? Device { get; init; }

    /// <summary>Answers the world's requests in place of a network (a fake score or ad server).</summary>
    public HttpMessageHandler? Web { get; init; }

    /// <summary>Class-wide game state cleared before the run and again when the rig is disposed.</summary>
    public bool ResetState { get; init; } = true;

    /// <summary>Fixes "now" for the score board and the culture its dates are written in.</summary>
    public DateTime? Now { get; init; }
    public string? Culture { get; init; }
}
