namespace Vorrant.Generators;

/// <summary>The yes/no oracle for questions the player thinks unlikely: "Yes" one time in three.</summary>
public sealed class OracleYesNoUnlikely : YesNoOracle
{
    public OracleYesNoUnlikely()
        : base(GeneratorTitles.YesNoUnlikely, noWeight: 4, yesWeight: 2)
    {
    }
}
