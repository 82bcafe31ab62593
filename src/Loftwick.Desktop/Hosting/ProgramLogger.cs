using Microsoft.Extensions.Logging;

namespace Loftwick.Desktop.Hosting;

/// <summary>
/// The game's log: one line a message on the console ("info: Loftwick[0] text") and in the log file. Written
/// where it is asked, with no queue, thread or options of its own, so it is ready a few microseconds into the
/// start rather than the tens of milliseconds a configurable logging pipeline takes to build.
/// </summary>
public sealed class ProgramLogger(ILogger? file, string category = "Loftwick") : ILogger
{
    private readonly object _console = new();

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information && logLevel != LogLevel.None;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel)) return;
        var text = formatter(state, exception);
        var line = $"{Short(logLevel)}: {category}[{eventId.Id}] {text}";
        if (exception != null) line += Environment.NewLine + exception;
        lock (_console)
        {
            try { Console.Out.WriteLine(line); }
            catch (IOException) { } // a closed console is no reason to stop the game; the file still has it
        }
        file?.Log(logLevel, eventId, state, exception, formatter);
    }

    private static string Short(LogLevel l) => l switch
    {
        LogLevel.Trace => "trce", LogLevel.Debug => "dbug", LogLevel.Information => "info",
        LogLevel.Warning => "warn", LogLevel.Error => "fail", _ => "crit",
    };
}
