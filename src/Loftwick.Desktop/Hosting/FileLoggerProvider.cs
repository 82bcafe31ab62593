using System.Globalization;
using Loftwick.Engine.Logging;
using Loftwick.Engine.Storage;
using Microsoft.Extensions.Logging;

namespace Loftwick.Desktop.Hosting;

/// <summary>
/// Appends log lines to one file in the data folder, each whole (two programs logging to it do not tear each
/// other's lines). The file is started afresh (the old one kept as .1) when it passes a size, at launch and
/// while running, so a long run cannot fill the disk.
/// </summary>
public sealed class FileLoggerProvider : ILoggerProvider
{
    public const long MaxBytes = 2 * 1024 * 1024;

    private readonly object _gate = new();
    private AppendLog? _writer;

    public FileLoggerProvider(string path, long maxBytes = MaxBytes)
    {
        Path = path;
        try
        {
            _writer = new AppendLog(path, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Log file {path} cannot be written ({e.Message}); logging to the console only.");
        }
    }

    public string Path { get; }

    public ILogger CreateLogger(string categoryName) => new FileLogger(this);

    private void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (_writer == null) return;
            try
            {
                _writer.Append($"{DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)}Z {Short(level)} {message}");
            }
            catch (IOException) { _writer = null; }
        }
    }

    /// <summary>The four-letter level the log's lines carry, in the file and on the console.</summary>
    internal static string Short(LogLevel l) => l switch
    {
        LogLevel.Trace => "trce",
        LogLevel.Debug => "dbug",
        LogLevel.Information => "info",
        LogLevel.Warning => "warn",
        LogLevel.Error => "fail",
        _ => "crit",
    };

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }

    private sealed class FileLogger(FileLoggerProvider owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            var text = formatter(state, exception);
            if (exception != null) text += " " + exception.GetType().Name + ": " + exception.Message;
            // the embedded server's lines come here without passing the game's log
            owner.Write(logLevel, LogText.ForLog(text));
        }
    }
}
