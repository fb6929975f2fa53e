namespace Vorrant.Editing;

/// <summary>
/// A command that matches the palette's query: its place in the list given, how well it matches (lower is
/// better; see <see cref="PaletteMatcher"/>) and the positions in its name that matched, for highlighting.
/// </summary>
public sealed record PaletteMatch(PaletteCommand Command, int Index, PaletteMatcher.Kind Kind, int Rank, IReadOnlyList<int> Positions);
