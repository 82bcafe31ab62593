using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Loftwick.Desktop.Hosting;

/// <summary>
/// The game's log: one line a message on the console ("info: Loftwick[0] text") and in the log file. The file
/// line is written where it is asked; the console's is handed to a thread of its own, so neither the start nor
/// a frame waits for the console to be set up or for a slow reader of it. Disposing writes out what is queued.
/// </summary>
public sealed class ProgramLogger : ILogger, IDisposable
{
    private readonly ILogger? _file;
    private readonly string _category;
    private readonly BlockingCollection<string> _console = new();
    private readonly Thread _writer;

    public ProgramLogger(ILogger? file, string category = "Loftwick")
    {
        _file = file;
        _category = category;
        _writer = new Thread(WriteConsole) { IsBackground = true, Name = "console log" };
        _writer.Start();
    }

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information && logLevel != LogLevel.None;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel)) return;
        var text = formatter(state, exception);
        var line = $"{FileLoggerProvider.Short(logLevel)}: {_category}[{eventId.Id}] {text}";
        if (exception != null) line += Environment.NewLine + exception;
        if (!_console.TryAdd(line)) return; // after disposal: the file still has it
        _file?.Log(logLevel, eventId, state, exception, formatter);
    }

    private void WriteConsole()
    {
        foreach (var line in _console.GetConsumingEnumerable())
        {
            try { Console.Out.WriteLine(line); }
            catch (IOException) { } // a closed console is no reason to stop the game; the file still has it
        }
    }

    public void Dispose()
    {
        _console.CompleteAdding();
        _writer.Join(TimeSpan.FromSeconds(5));
    }
}
