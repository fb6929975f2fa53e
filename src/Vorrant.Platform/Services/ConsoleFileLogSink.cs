namespace Vorrant.Services;

/// <summary>Writes log lines to the console and appends them to a log file; a file that cannot be written is skipped, never fatal.</summary>
public sealed class ConsoleFileLogSink : ILogSink
{
    private readonly string? _path;
    private readonly TimeProvider _time;
    private bool _fileFailed;

    /// <summary>Logs to the console and to <paramref name="path"/> (none when null), stamping lines with <paramref name="time"/>'s local time.</summary>
    public ConsoleFileLogSink(string? path, TimeProvider? time = null)
    {
        _path = path;
        _time = time ?? TimeProvider.System;
    }

    public void Write(LogLevel level, string message)
    {
        var line = $"{_time.GetLocalNow():yyyy-MM-dd HH:mm:ss} [{level}] {message}";
        if (level == LogLevel.Information)
        {
            Console.Out.WriteLine(line);
        }
        else
        {
            Console.Error.WriteLine(line);
        }

        if (_path is null || _fileFailed)
        {
            return;
        }

        try
        {
            File.AppendAllText(_path, line + "\n");
        }
        catch (IOException)
        {
            _fileFailed = true;
        }
        catch (UnauthorizedAccessException)
        {
            _fileFailed = true;
        }
    }
}
