using Vorrant.Engine;

namespace Vorrant.Export;

/// <summary>Placeholder for the story export.</summary>
public sealed class ExportController : Component
{}
