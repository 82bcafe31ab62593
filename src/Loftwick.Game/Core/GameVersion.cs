using System.Reflection;

namespace Loftwick.Game.Core;

/// <summary>The release's version, as the build stamped it (set once for the whole solution).</summary>
public static class GameVersion
{
    public static string Text { get; } = Read();

    /// <summary>"Loftwick 1.0.0": what the help panel, the log and --version show.</summary>
    public static string Title => $"Loftwick {Text}";

    private static string Read()
    {
        var v = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(v)) return "0.0.0";
        // a build metadata suffix ("+commit") is not part of the version a player reads
        var plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }
}
