using Loftwick.Server;

// Standalone: settings from appsettings.json, appsettings.{Environment}.json and the environment
// (ScoreServer__Store=Postgres, ScoreServer__PostgresConnectionString=..., ASPNETCORE_URLS=...).
var builder = WebApplication.CreateBuilder(args);
WebApplication app;
try
{
    var settings = ServerSettings.FromConfiguration(builder.Configuration);
    app = ServerApp.Build(builder, settings, builder.Environment.ContentRootPath);
}
catch (Exception ex) when (ex is InvalidOperationException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Cannot start: {ex.Message}");
    return 2;
}

try
{
    await ServerApp.PrepareAsync(app);
}
catch (Exception ex)
{
    app.Logger.LogCritical("Cannot open the score store: {Error}", LogText.Of(ex));
    return 1;
}

await app.RunAsync();
return 0;
