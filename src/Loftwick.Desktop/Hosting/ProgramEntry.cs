using Loftwick.Desktop.Diagnostics;

namespace Loftwick.Desktop.Hosting;

/// <summary>The program's command line parsed and run; shared by the shipped program and the test host.</summary>
public static class ProgramEntry
{
    public static int Run(string[] args)
    {
        StartupTimeline.Mark("main");
        // before the command line: its help texts are the first message lookup
        LocaleGuard.Settle();
        var parsed = CommandLineSetup.Build(DesktopApp.Run).Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var error in parsed.Errors) Console.Error.WriteLine(error.Message);
            Console.Error.WriteLine("Run with --help to see the options.");
            return ExitCodes.Usage;
        }
        return parsed.Invoke();
    }
}
