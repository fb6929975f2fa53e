namespace Vorrant.Tables;

/// <summary>A mistake in a tables file: the file's name, the 1-based line (0 for the file as a whole) and what is wrong.</summary>
public sealed record TableProblem(string File, int Line, string Message)
{
    /// <summary>"weather.md, line 4: ..." or "weather.md: ..." for the file as a whole.</summary>
    public override string ToString() =>
        Line > 0 ? FormattableString.Invariant($"{File}, line {Line}: {Message}") : File + ": " + Message;
}
