using Vorrant.Engine;

namespace Vorrant.Rollers;

/// <summary>Placeholder for the owner of the shared card deck.</summary>
public sealed class DeckController : Component
{}
