namespace Vorrant.Tests.Support;

/// <summary>
/// The dice a generator is expected to roll, written as words: "d4" is face 4 of a six-sided table (a request
/// for 0 to 6, answered 3), "s5" is 5 on the scene die (a request for 1 to 7, answered 5). Gives both the
/// values to queue and the bounds the generator must ask for, in order.
/// </summary>
public sealed class DrawScript
{
    private DrawScript(int[] values, (int Min, int Max)[] bounds)
    {
        Values = values;
        Bounds = bounds;
    }

    /// <summary>The answers to queue on the scripted random source.</summary>
    public int[] Values { get; }

    /// <summary>The requests the generator must make, oldest first.</summary>
    public (int Min, int Max)[] Bounds { get; }

    /// <summary>Reads a blank-separated list of "dN" and "sN" words; the empty text rolls nothing.</summary>
    public static DrawScript Parse(string script)
    {
        var values = new List<int>();
        var bounds = new List<(int, int)>();
        foreach (var word in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var face = int.Parse(word[1..], System.Globalization.CultureInfo.InvariantCulture);
            switch (word[0])
            {
                case 'd':
                    values.Add(face - 1);
                    bounds.Add((0, 6));
                    break;
                case 's':
                    values.Add(face);
                    bounds.Add((1, 7));
                    break;
                default:
                    throw new ArgumentException($"Unknown draw word {word}.", nameof(script));
            }
        }

        return new DrawScript([.. values], [.. bounds]);
    }
}
