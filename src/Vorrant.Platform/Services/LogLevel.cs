/*
 * Tags log lines so ConsoleFileLogSink can send Information to standard output, other levels to
 * standard error.
 */
namespace Vorrant.Services;

public enum LogLevel
{
    Information,
    Warning,
    Error,
}
