using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Loftwick.Engine.Logging;

/// <summary>
/// Diagnostic log lines. The host points it at its logger factory (console and a file in the data folder);
/// tests can listen to <see cref="Written"/>. Never pass a secret to it.
/// </summary>
public static class Log
{
    private static ILogger _logger = NullLogger.Instance;

    public static event Action<LogLevel, string>? Written;

    public static void UseLogger(ILogger logger) => _logger = logger;

    /// <summary>Whether a line would go anywhere: a line made every pop is not even formatted when none would.</summary>
    public static bool Listening => _logger is not NullLogger || Written != null;

    public static void Info(string message) => Write(LogLevel.Information, message);
    public static void Warn(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Write(LogLevel level, string message)
    {
        message = LogText.ForLog(message);
        _logger.Log(level, "{Message}", message);
        Written?.Invoke(level, message);
    }
}
