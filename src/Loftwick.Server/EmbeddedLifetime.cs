namespace Loftwick.Server;

/// <summary>
/// The embedded server lives and dies with the program that hosts it: it takes no Ctrl+C or SIGTERM of its
/// own. The console lifetime it would otherwise get swallows SIGTERM for the whole process and only flags
/// the server to stop, so a game told to quit kept running with its server dead.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
