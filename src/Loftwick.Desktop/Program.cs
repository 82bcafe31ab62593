using Loftwick.Desktop.Hosting;

return CommandLineSetup.Build(DesktopApp.Run).Parse(args).Invoke();
