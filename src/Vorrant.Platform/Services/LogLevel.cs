namespace Vorrant.Engine.Services;

public enum LogLevel
{
    Information,
    Warning,
    Error,
}
