namespace Vorrant.Editing;

/// <summary>The Alt+letter of a command's button: the upper-case key letter and the index in the label of the character to underline.</summary>
public readonly record struct Mnemonic(char Letter, int Index);
