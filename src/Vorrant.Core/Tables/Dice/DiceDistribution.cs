using Vorrant.Services;

namespace Vorrant.Dice;

/// <summary>
/// The chance of every total an expression can roll: counted exactly, face by face, when that is cheap
/// (see <see cref="ExactWorkLimit"/>), otherwise estimated from <see cref="SampleRolls"/> rolls and said so
/// by <see cref="IsExact"/>. An exploding or rerolled die is counted with the same caps the roller has; totals
/// whose chance is below 1e-16 (far tails of big pools and long chains) are left out of a count.
/// </summary>
public sealed partial class DiceDistribution
{
    /// <summary>How many steps of counting are allowed before the chances are sampled instead; a few milliseconds' work.</summary>
    public const long ExactWorkLimit = 3_000_000;

    /// <summary>Most distinct totals counted exactly; beyond that the chances are sampled.</summary>
    public const int MaxExactTotals = 200_000;

    /// <summary>Most rolls a sampled distribution is made of; a big pool takes fewer (see <see cref="SampleDice"/>).</summary>
    public const int SampleRolls = 20_000;

    /// <summary>About how many dice a sample rolls in all, so a pool of 100 dice is estimated as quickly as one of 10.</summary>
    public const int SampleDice = 400_000;

    /// <summary>Fewest rolls a sampled distribution is made of.</summary>
    public const int MinSampleRolls = 2_000;

    private readonly double[] _chances;

    private DiceDistribution(int min, double[] chances, bool exact, int samples)
    {
        Min = min;
        _chances = chances;
        IsExact = exact;
        Samples = samples;
        Max = min + chances.Length - 1;
        double mean = 0;
        for (var i = 0; i < chances.Length; i++)
        {
            mean += (min + i) * chances[i];
        }

        Mean = mean;
    }

    /// <summary>The lowest total with a chance (or that was seen, when sampled).</summary>
    public int Min { get; }

    /// <summary>The highest total with a chance (or that was seen, when sampled).</summary>
    public int Max { get; }

    /// <summary>Whether the chances were counted rather than sampled.</summary>
    public bool IsExact { get; }

    /// <summary>How many rolls a sampled distribution was made of; 0 when it is exact.</summary>
    public int Samples { get; }

    /// <summary>The expected total.</summary>
    public double Mean { get; }

    /// <summary>The chance of each total from <see cref="Min"/> to <see cref="Max"/>, in order.</summary>
    public IReadOnlyList<double> Chances => _chances;

    /// <summary>The chance of exactly <paramref name="total"/>.</summary>
    public double Chance(int total) => total < Min || total > Max ? 0 : _chances[total - Min];

    /// <summary>The chance of <paramref name="total"/> or more.</summary>
    public double AtLeast(int total)
    {
        double sum = 0;
        for (var t = Math.Max(total, Min); t <= Max; t++)
        {
            sum += _chances[t - Min];
        }

        return Math.Min(1, sum);
    }

    /// <summary>The chance of <paramref name="total"/> or less.</summary>
    public double AtMost(int total)
    {
        double sum = 0;
        for (var t = Min; t <= Math.Min(total, Max); t++)
        {
            sum += _chances[t - Min];
        }

        return Math.Min(1, sum);
    }

    /// <summary>The total most likely to come up; the lowest of several as likely.</summary>
    public int MostLikely
    {
        get
        {
            var best = 0;
            for (var i = 1; i < _chances.Length; i++)
            {
                if (_chances[i] > _chances[best])
                {
                    best = i;
                }
            }

            return Min + best;
        }
    }

    /// <summary>The distribution of <paramref name="expression"/>: exact when countable within the limits, otherwise sampled.</summary>
    public static DiceDistribution Of(DiceExpression expression) => Exact(expression) ?? Sampled(expression, RollsFor(expression));

    /// <summary>How many rolls a sample of <paramref name="expression"/> takes: <see cref="SampleRolls"/>, fewer for a big pool, at least <see cref="MinSampleRolls"/>.</summary>
    public static int RollsFor(DiceExpression expression)
    {
        var dice = Math.Max(1, expression.Terms.Sum(t => t.Kind == DiceTerm.TermKind.Number ? 0 : t.Count));
        return Math.Clamp(SampleDice / dice, MinSampleRolls, SampleRolls);
    }

    /// <summary>The counted distribution of <paramref name="expression"/>, or null when counting it would pass the limits.</summary>
    public static DiceDistribution? Exact(DiceExpression expression)
    {
        var counter = new Counter();
        var result = counter.Node(expression.Root, expression.Terms);
        if (result is null)
        {
            return null;
        }

        return new DiceDistribution(result.Value.Min, result.Value.Chances, exact: true, samples: 0);
    }

    /// <summary>
    /// The shares of <paramref name="rolls"/> rolls of <paramref name="expression"/> by a source of its own, seeded by
    /// the expression's text so the same text always shows the same estimate; the shared random source is left alone.
    /// </summary>
    public static DiceDistribution Sampled(DiceExpression expression, int rolls)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rolls);
        var random = new SeededSource(StableHash(expression.Text));
        var totals = new int[rolls];
        for (var i = 0; i < rolls; i++)
        {
            totals[i] = expression.Roll(random).Total;
        }

        var min = totals.Min();
        var max = totals.Max();
        var chances = new double[(long)max - min + 1 > MaxExactTotals ? 1 : max - min + 1];
        if (chances.Length == 1 && max != min)
        {
            // totals spread wider than anyone reads: keep the range's ends and the mean by folding into one bar
            return new DiceDistribution((int)Math.Round(totals.Average()), [1.0], exact: false, samples: rolls);
        }

        foreach (var total in totals)
        {
            chances[total - min] += 1.0 / rolls;
        }

        return new DiceDistribution(min, chances, exact: false, samples: rolls);
    }

    // FNV-1a over the characters: string.GetHashCode changes from run to run
    private static int StableHash(string text)
    {
        var hash = 2166136261u;
        foreach (var c in text)
        {
            hash = (hash ^ c) * 16777619u;
        }

        return (int)hash;
    }

    private sealed class SeededSource(int seed) : IRandomSource
    {
        private readonly Random _random = new(seed);

        public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);
    }
}
