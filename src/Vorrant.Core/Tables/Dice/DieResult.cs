namespace Vorrant.Dice;

/// <summary>
/// One die as rolled. An exploding die and the dice its explosions added form one chain, kept or dropped
/// together; <see cref="Faces"/> lists the chain's faces in the order rolled, after any faces it rolled again.
/// </summary>
public sealed class DieResult
{
    internal DieResult(IReadOnlyList<int> faces, bool kept, bool fudge, IReadOnlyList<int>? rerolled = null, int contribution = 0)
    {
        Faces = faces;
        Kept = kept;
        Fudge = fudge;
        Rerolled = rerolled ?? [];
        Contribution = contribution;
        var value = 0;
        foreach (var face in faces)
        {
            value += face;
        }

        Value = value;
    }

    /// <summary>The faces of the chain: one for a die that did not explode.</summary>
    public IReadOnlyList<int> Faces { get; }

    /// <summary>Faces the die showed first and was rolled again for, oldest first; empty when it was not rolled again.</summary>
    public IReadOnlyList<int> Rerolled { get; }

    /// <summary>The sum of <see cref="Faces"/>.</summary>
    public int Value { get; }

    /// <summary>In a pool, what the die adds to the count (successes, doubled ones, less failures); 0 otherwise.</summary>
    public int Contribution { get; }

    /// <summary>Whether the die counts towards its term's total.</summary>
    public bool Kept { get; internal set; }

    /// <summary>Whether this is a fudge die (faces -1, 0, +1).</summary>
    public bool Fudge { get; }

    /// <summary>Whether the die exploded at least once.</summary>
    public bool Exploded => Faces.Count > 1;
}
