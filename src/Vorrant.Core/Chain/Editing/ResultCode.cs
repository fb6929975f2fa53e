namespace Vorrant.Editing;

/// <summary>A die or card code found in a text: where it stands (brackets included), the code as written and what it says.</summary>
public readonly record struct ResultCode(int Start, int Length, string Code, string Description);
