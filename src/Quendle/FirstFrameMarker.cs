using System.Diagnostics;
using Vorrant.Scenes;

namespace Quendle;

/// <summary>
/// Marks the first drawn frame of the main scene on the standard output, for scripts that time the app's
/// start-up as a process: QUENDLE_MARK_FIRST_FRAME=1 marks it and keeps running, =exit marks it and ends.
/// The line gives the milliseconds since the process started and the process id.
/// </summary>
public sealed class FirstFrameMarker
{
    public const string VariableName = "QUENDLE_MARK_FIRST_FRAME";

    /// <summary>The text that starts the marker line.</summary>
    public const string Prefix = "QUENDLE_FIRST_MAIN_FRAME";

    private readonly bool _exitAfter;
    private bool _marked;

    private FirstFrameMarker(bool exitAfter)
    {
        _exitAfter = exitAfter;
    }

    /// <summary>The marker the environment asks for, or null when the variable is unset or empty.</summary>
    public static FirstFrameMarker? FromEnvironment()
    {
        var value = Environment.GetEnvironmentVariable(VariableName);
        if (string.IsNullOrWhiteSpace(value) || value == "0")
            return null;
        return new FirstFrameMarker(string.Equals(value.Trim(), "exit", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>Call after each frame with the active scene's name; true when the app should end now.</summary>
    public bool AfterFrame(string? sceneName)
    {
        if (_marked || sceneName != QuendleScenes.MainGame)
            return false;
        _marked = true;
        using var process = Process.GetCurrentProcess();
        var elapsed = (DateTime.Now - process.StartTime).TotalMilliseconds;
        Console.Out.WriteLine($"{Prefix} ms={elapsed:F0} pid={Environment.ProcessId}");
        Console.Out.Flush();
        return _exitAfter;
    }
}
