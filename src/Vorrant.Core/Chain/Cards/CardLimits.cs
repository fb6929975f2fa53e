namespace Vorrant.Data;

/// <summary>The sizes a card's text is held to, shared by the prompt that takes it and the readers that bring it in.</summary>
public static class CardLimits
{
    /// <summary>The longest answer the player can type, and the longest card an import keeps whole.</summary>
    public const int MaxTypedCharacters = 100_000;
}
