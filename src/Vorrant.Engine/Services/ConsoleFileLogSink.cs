namespace Vorrant.Engine.Services;

/// <summary>Writes log lines to the console and appends them to a log file; a file that cannot be written is skipped, never fatal.</summary>
public sealed class ConsoleFileLogSink : ILogSink
{
    private readonly string? _path;
    private bool _fileFailed;

    public ConsoleFileLogSink(string? path)
    {
        _path = path;
    }

    public void Write(LogLevel level, string message)
    {
        var line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss} [{level}] {message}";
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
