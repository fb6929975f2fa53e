namespace Vorrant.Editing;

/// <summary>A command the palette can run: its name as shown, the letter of its Alt mnemonic (if any) and the group it belongs to (if any).</summary>
public sealed record PaletteCommand(string Name, char? Mnemonic = null, string? Category = null);
