namespace Quendle.Tests.Support;

/// <summary>Decides whether window tests can run here, and why not.</summary>
public static class WindowSupport
{
    public const string NoDisplayReason = "No display: window tests run under xvfb-run (.ci/run)";

    /// <summary>Whether the environment names a display to open a window on.</summary>
    public static bool HasDisplay =>
        !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static bool UnderCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Why window tests are skipped, or null when they run. Under CI they always run, so a CI
    /// without a display fails them instead of passing by skipping.
    /// </summary>
    public static string? SkipReason => HasDisplay || UnderCi ? null : NoDisplayReason;
}
