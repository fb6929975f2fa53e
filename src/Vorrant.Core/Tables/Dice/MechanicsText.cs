using Vorrant.Services;

namespace Vorrant.Dice;

/// <summary>What a Mechanics card says for the text the player confirmed: a dice expression is rolled, anything else stays as typed.</summary>
public static class MechanicsText
{
    /// <summary>
    /// The roll's text ("2d6+3: [4, 2] + 3 = 9") when <paramref name="typed"/> as a whole is a dice expression
    /// (see <see cref="DiceExpression.IsDiceExpression"/>), drawn from <paramref name="random"/>; otherwise
    /// <paramref name="typed"/> as typed text is written into a message, so prose that mentions a die is never rolled.
    /// </summary>
    public static string Of(string typed, IRandomSource random) =>
        DiceExpression.TryParse(typed, out var expression, out _)
            ? expression!.Roll(random).Text
            : Editing.PlayerTextEscaping.EscapeTypedText(typed);
}
