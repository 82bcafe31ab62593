using System.Text.RegularExpressions;

namespace Loftwick.Desktop.Tests;

/// <summary>What one run of the real program gave.</summary>
public sealed record ProgramResult(int ExitCode, string Output, string Error, string WorkDir)
{
    public string All => Output + "\n" + Error;

    /// <summary>The screen point a "tap NAME" line of the script went to, as the program reported it.</summary>
    public System.Numerics.Vector2 TapPoint(string name)
    {
        var m = Regex.Match(All, $@"tap {Regex.Escape(name)} at \((?<x>[-0-9.]+), (?<y>[-0-9.]+)\)");
        Assert.True(m.Success, $"no tap of {name} reported in:\n{All}");
        return new(float.Parse(m.Groups["x"].Value, System.Globalization.CultureInfo.InvariantCulture),
            float.Parse(m.Groups["y"].Value, System.Globalization.CultureInfo.InvariantCulture));
    }

    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Error}";
}
