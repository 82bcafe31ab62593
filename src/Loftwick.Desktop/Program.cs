using Loftwick.Desktop.Hosting;

var parsed = CommandLineSetup.Build(DesktopApp.Run).Parse(args);
if (parsed.Errors.Count > 0)
{
    foreach (var error in parsed.Errors) Console.Error.WriteLine(error.Message);
    Console.Error.WriteLine("Run with --help to see the options.");
    return ExitCodes.Usage;
}
return parsed.Invoke();
