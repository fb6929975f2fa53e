namespace Vorrant.Editing;

/// <summary>One place the query was found: the block's index in the chain and the range in its plain text, in original characters.</summary>
public readonly record struct SearchMatch(int BlockIndex, int Start, int Length);
