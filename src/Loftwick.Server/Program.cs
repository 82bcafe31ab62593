using Loftwick.Server;
using Loftwick.Server.Core;
using Loftwick.Server.Logging;
using Loftwick.Server.Store;

// Standalone: settings from appsettings.json, appsettings.{Environment}.json and the environment
// (ScoreServer__Store=Postgres, ScoreServer__PostgresConnectionString=..., ASPNETCORE_URLS=...).
// "copy-store --from-sqlite PATH" copies a SQLite score file into the configured store and exits.
var unusableLocale = ServerLocale.Settle();
if (ServerCommandLine.Answer(args, Console.Out) is { } answered) return answered;
var copying = args.Length > 0 && args[0] == CopyStore.Command;
var verifying = args.Length > 0 && args[0] == ServerCommandLine.VerifyWorker;
var hiding = HideCommands.Handles(args);
var builder = WebApplication.CreateBuilder(copying || hiding ? [] : verifying ? args[1..] : args);
// Under systemd (Type=notify): ready is told once the schema is up to date and the server listens.
builder.Services.AddSystemd();
// The host's own report of a failed start carries a stack trace; the start failure is reported below in one line.
builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
WebApplication app;
ServerSettings settings;
try
{
    settings = ServerSettings.FromConfiguration(builder.Configuration);
    app = ServerApp.Build(builder, settings, builder.Environment.ContentRootPath);
}
catch (Exception ex) when (ex is InvalidOperationException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Cannot start: {ex.Message}");
    return 2;
}

if (unusableLocale != null)
    app.Logger.LogWarning("The locale {Locale} is not one the runtime can use; the invariant culture is used.", unusableLocale);
if (copying) return await CopyStore.RunAsync(args[1..], app.Services.GetRequiredService<IScoreStore>(), Console.Out, Console.Error);

try
{
    await ServerApp.PrepareAsync(app, verify: !copying && !hiding);
}
catch (Exception ex)
{
    // Written straight to the error stream as well: the logger writes on its own thread, and the process
    // may be gone before it does.
    var text = ex is StoreDamagedException
        ? $"Cannot open the score store: {ex.Message}. Move the file aside or restore a backup; the server does not write into a damaged file."
        : $"Cannot open the score store: {LogText.Of(ex)}";
    app.Logger.LogCritical("{Text}", text);
    await app.DisposeAsync();
    Console.Error.WriteLine(text);
    Console.Error.Flush();
    return 1;
}

if (verifying) return await VerifyWorker.RunAsync(app);
if (hiding)
{
    var code = await HideCommands.RunAsync(args, app.Services.GetRequiredService<IScoreStore>(), app.Services.GetRequiredService<DeviceKey>(),
        app.Logger, Console.Out, Console.Error);
    await app.DisposeAsync();
    return code;
}

try
{
    await app.StartAsync();
}
catch (IOException ex)
{
    // A port already taken, an address this host does not have: the reason in one line, no stack trace.
    await app.DisposeAsync();
    Console.Error.WriteLine($"Cannot start: {ex.Message}");
    Console.Error.Flush();
    return 1;
}
await app.WaitForShutdownAsync();
await app.DisposeAsync();
return 0;
