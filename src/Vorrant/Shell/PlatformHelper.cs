using Vorrant.Engine;

/// <summary>A scene component with no fields and no behaviour; it marks the object that stands for the platform.</summary>
public sealed class PlatformHelper : Component
{
}
