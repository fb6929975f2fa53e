namespace Vorrant.Generators;

/// <summary>The yes/no oracle for questions could go either way: "Yes" one time in two.</summary>
public sealed class OracleYesNoEven : YesNoOracle
{
    public OracleYesNoEven()
        : base(GeneratorTitles.YesNoEven, noWeight: 3, yesWeight: 3)
    {
    }
}
