using System.CommandLine;
using System.CommandLine.Invocation;
using System.Reflection;
using Loftwick.Game.Core;

namespace Loftwick.Desktop.Hosting;

/// <summary>
/// The program's build, "1.0.0+abc1234": the release's version and the commit it was built from, so a log or a
/// bug report names the exact build. Built without git, it is the version alone.
/// </summary>
public sealed class ProgramVersion : SynchronousCommandLineAction
{
    public static string Text { get; } =
        typeof(ProgramVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion is { Length: > 0 } v
            ? v
            : GameVersion.Text;

    /// <summary>--version: this program's build, whichever host started it (the test host's own assembly carries none).</summary>
    public override int Invoke(ParseResult parseResult)
    {
        parseResult.InvocationConfiguration.Output.WriteLine(Text);
        return ExitCodes.Ok;
    }
}
