namespace Vorrant.Generators;

/// <summary>The yes/no oracle for questions the player thinks likely: "Yes" two times in three.</summary>
public sealed class OracleYesNoLikely : YesNoOracle
{
    public OracleYesNoLikely()
        : base(GeneratorTitles.YesNoLikely, noWeight: 2, yesWeight: 4)
    {
    }
}
