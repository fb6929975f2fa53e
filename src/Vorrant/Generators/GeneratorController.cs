using Vorrant.Engine;

namespace Vorrant.Generators;

/// <summary>Placeholder for the command surface of the generators.</summary>
public sealed class GeneratorController : Component
{}
