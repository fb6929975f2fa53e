namespace Vorrant.Dice;

/// <summary>The exact count: each die's outcomes, the group's dice together (kept ones by multisets), then sums and products.</summary>
public sealed partial class DiceDistribution
{
    // below a double's resolution next to 1: a chain this unlikely changes no shown or tested figure
    private const double NegligibleChance = 1e-16;

    // a product's totals are gathered in a table by value, which costs far more a pair than a sum's array does
    private const long MaxProductPairs = 250_000;

    // chances over the totals Min, Min + 1, ...
    private readonly record struct Dense(int Min, double[] Chances);

    // counts its own steps, and gives up (null) once they pass the limit
    private sealed class Counter
    {
        private long _work;

        private bool Spend(long steps)
        {
            _work += steps;
            return _work <= ExactWorkLimit;
        }

        public Dense? Node(DiceNode node, IReadOnlyList<DiceTerm> terms) => node switch
        {
            DiceNode.Leaf leaf => Term(leaf.Term),
            DiceNode.Group group => Node(group.Inner, terms),
            DiceNode.Product product => Product(product, terms),
            DiceNode.Sum sum => Sum(sum, terms),
            _ => null,
        };

        private Dense? Sum(DiceNode.Sum sum, IReadOnlyList<DiceTerm> terms)
        {
            Dense? total = new Dense(0, [1.0]);
            foreach (var (sign, part) in sum.Parts)
            {
                var next = Node(part, terms);
                if (next is null)
                {
                    return null;
                }

                total = Convolve(total!.Value, sign < 0 ? Negate(next.Value) : next.Value);
                if (total is null)
                {
                    return null;
                }
            }

            return total;
        }

        private Dense? Product(DiceNode.Product product, IReadOnlyList<DiceTerm> terms)
        {
            Dense? total = new Dense(1, [1.0]);
            foreach (var factor in product.Factors)
            {
                var next = Node(factor, terms);
                if (next is null)
                {
                    return null;
                }

                var pairs = new Dictionary<long, double>();
                var (a, b) = (total!.Value, next.Value);
                // every pair may make a total of its own, each costing a slot in the table of products
                var pairCount = (long)a.Chances.Length * b.Chances.Length;
                if (pairCount > MaxProductPairs || !Spend(pairCount * 8))
                {
                    return null;
                }

                for (var i = 0; i < a.Chances.Length; i++)
                {
                    if (a.Chances[i] == 0)
                    {
                        continue;
                    }

                    for (var j = 0; j < b.Chances.Length; j++)
                    {
                        if (b.Chances[j] != 0)
                        {
                            var value = (long)(a.Min + i) * (b.Min + j);
                            pairs[value] = pairs.GetValueOrDefault(value) + a.Chances[i] * b.Chances[j];
                        }
                    }
                }

                total = FromSparse(pairs);
                if (total is null)
                {
                    return null;
                }
            }

            return total;
        }

        private Dense? Term(DiceTerm term)
        {
            if (term.Kind == DiceTerm.TermKind.Number)
            {
                return new Dense(term.Count, [1.0]);
            }

            var outcomes = DieOutcomes(term);
            if (outcomes is null)
            {
                return null;
            }

            if (term.Keep == DiceTerm.KeepRule.All)
            {
                var die = FromSparse(outcomes.GroupBy(o => (long)o.Key.Score).ToDictionary(g => g.Key, g => g.Sum(o => o.Value)));
                if (die is null)
                {
                    return null;
                }

                Dense? total = new Dense(0, [1.0]);
                for (var i = 0; i < term.Count && total is not null; i++)
                {
                    total = Convolve(total.Value, die.Value);
                }

                return total;
            }

            return Kept(term, outcomes);
        }

        // the kept dice depend on the order of the values, so the group is counted as multisets of values, each with
        // the number of orders it can be rolled in
        private Dense? Kept(DiceTerm term, Dictionary<(int Value, int Score), double> outcomes)
        {
            var byValue = outcomes.GroupBy(o => o.Key.Value).OrderBy(g => g.Key).ToList();
            if (byValue.Exists(g => g.Select(o => o.Key.Score).Distinct().Count() > 1))
            {
                // one value with several scores: which one a tie keeps is the roller's order, not something counted here
                return null;
            }

            var values = byValue.Select(g => (Score: g.First().Key.Score, Chance: g.Sum(o => o.Value))).ToArray();
            if (Multisets(values.Length, term.Count) is not { } count || !Spend(count * term.Count))
            {
                return null;
            }

            var result = new Dictionary<long, double>();
            var counts = new int[values.Length];
            var logFactorial = new double[term.Count + 1];
            for (var i = 1; i <= term.Count; i++)
            {
                logFactorial[i] = logFactorial[i - 1] + Math.Log(i);
            }

            void Walk(int index, int left, double logWeight)
            {
                if (index == values.Length - 1)
                {
                    counts[index] = left;
                    var weight = logWeight - logFactorial[left] + (left == 0 ? 0 : left * Math.Log(values[index].Chance));
                    var score = 0L;
                    var keep = term.KeepCount;
                    // the highest values are at the end, the lowest at the start
                    var step = term.Keep == DiceTerm.KeepRule.Highest ? -1 : 1;
                    for (var i = step < 0 ? values.Length - 1 : 0; keep > 0 && i >= 0 && i < values.Length; i += step)
                    {
                        var take = Math.Min(keep, counts[i]);
                        score += (long)take * values[i].Score;
                        keep -= take;
                    }

                    result[score] = result.GetValueOrDefault(score) + Math.Exp(logFactorial[term.Count] + weight);
                    return;
                }

                for (var c = 0; c <= left; c++)
                {
                    counts[index] = c;
                    var next = logWeight - logFactorial[c] + (c == 0 ? 0 : c * Math.Log(values[index].Chance));
                    Walk(index + 1, left - c, next);
                }
            }

            Walk(0, term.Count, 0);
            return FromSparse(result);
        }

        // the chances of one die's (value, score): the score is the value in a sum and the successes in a pool
        private Dictionary<(int Value, int Score), double>? DieOutcomes(DiceTerm term)
        {
            var faces = term.Kind == DiceTerm.TermKind.Fudge ? new[] { -1, 0, 1 } : Enumerable.Range(1, term.Sides).ToArray();
            var p = 1.0 / faces.Length;
            var first = new Dictionary<int, double>();
            foreach (var face in faces)
            {
                first[face] = p;
            }

            if (term.Reroll is { } reroll)
            {
                var q = reroll.CountIn(term.Sides) * p;
                foreach (var face in faces)
                {
                    first[face] = term.RerollsOnce
                        ? (reroll.Matches(face) ? 0 : p) + q * p
                        // kept at the first face that is not rolled again, or at the last allowed roll whatever it shows
                        : reroll.Matches(face) ? Math.Pow(q, DiceLimits.MaxRerolls) * p : p * GeometricSum(q, DiceLimits.MaxRerolls);
                }
            }

            var outcomes = new Dictionary<(int, int), double>();
            if (term.Explosion is not { } explosion)
            {
                foreach (var (face, chance) in first)
                {
                    Add(outcomes, (face, Score(term, face)), chance);
                }

                return Spend(faces.Length) ? outcomes : null;
            }

            // the chain after a face that exploded, from its last allowed face back to the second
            var tail = new Dictionary<(int Value, int Score), double>();
            foreach (var face in faces)
            {
                Add(tail, (face, PartScore(term, face)), p);
            }

            for (var position = DiceLimits.MaxExplosions; position >= 2; position--)
            {
                var next = new Dictionary<(int Value, int Score), double>();
                if (!Spend((long)faces.Length * tail.Count))
                {
                    return null;
                }

                foreach (var face in faces)
                {
                    if (!explosion.Matches(face))
                    {
                        Add(next, (face, PartScore(term, face)), p);
                        continue;
                    }

                    foreach (var ((value, score), chance) in tail)
                    {
                        Add(next, (face + value, PartScore(term, face) + score), p * chance);
                    }
                }

                tail = Trimmed(next);
            }

            foreach (var (face, chance) in first)
            {
                if (!explosion.Matches(face))
                {
                    Add(outcomes, (face, Score(term, face)), chance);
                    continue;
                }

                foreach (var ((value, score), tailChance) in tail)
                {
                    var total = face + value;
                    Add(outcomes, (total, term.Compounds ? Score(term, total) : term.IsPool ? PartScore(term, face) + score : total), chance * tailChance);
                }
            }

            return outcomes.Count > MaxExactTotals ? null : outcomes;
        }

        // a long chain's chance soon falls below anything a double adds to a total of 1; those are dropped
        private static Dictionary<(int Value, int Score), double> Trimmed(Dictionary<(int Value, int Score), double> chances)
        {
            foreach (var key in chances.Where(c => c.Value < NegligibleChance).Select(c => c.Key).ToList())
            {
                chances.Remove(key);
            }

            return chances;
        }

        // a die's score from its whole value: the value itself in a sum, its successes in a pool
        private static int Score(DiceTerm term, int value) => term.IsPool ? term.Contribution(value) : value;

        // one face's part of a chain's score: in a compounded chain the score comes from the sum later, so 0 here
        private static int PartScore(DiceTerm term, int face) => term.IsPool && !term.Compounds ? term.Contribution(face) : 0;

        private static void Add<TKey>(Dictionary<TKey, double> map, TKey key, double chance)
            where TKey : notnull => map[key] = map.GetValueOrDefault(key) + chance;

        private static double GeometricSum(double q, int highestPower)
        {
            double sum = 0, term = 1;
            for (var k = 0; k <= highestPower; k++)
            {
                sum += term;
                term *= q;
            }

            return sum;
        }

        private Dense? Convolve(Dense a, Dense b)
        {
            var length = (long)a.Chances.Length + b.Chances.Length - 1;
            if (length > MaxExactTotals || !Spend((long)a.Chances.Length * b.Chances.Length))
            {
                return null;
            }

            var result = new double[length];
            for (var i = 0; i < a.Chances.Length; i++)
            {
                var x = a.Chances[i];
                if (x == 0)
                {
                    continue;
                }

                for (var j = 0; j < b.Chances.Length; j++)
                {
                    result[i + j] += x * b.Chances[j];
                }
            }

            // totals far out in the tails (a 30d6!'s hundreds) are dropped once their chance is negligible
            var first = 0;
            var last = result.Length - 1;
            while (first < last && result[first] < NegligibleChance)
            {
                first++;
            }

            while (last > first && result[last] < NegligibleChance)
            {
                last--;
            }

            return new Dense(a.Min + b.Min + first, result[first..(last + 1)]);
        }

        private static Dense Negate(Dense a)
        {
            var result = new double[a.Chances.Length];
            for (var i = 0; i < result.Length; i++)
            {
                result[i] = a.Chances[^(i + 1)];
            }

            return new Dense(-(a.Min + a.Chances.Length - 1), result);
        }

        private static Dense? FromSparse(Dictionary<long, double> chances)
        {
            var min = chances.Keys.Min();
            var max = chances.Keys.Max();
            if (max - min + 1 > MaxExactTotals || min < int.MinValue || max > int.MaxValue)
            {
                return null;
            }

            var dense = new double[max - min + 1];
            foreach (var (value, chance) in chances)
            {
                dense[value - min] += chance;
            }

            return new Dense((int)min, dense);
        }

        // C(kinds + dice - 1, dice), or null once it passes the work limit
        private static long? Multisets(int kinds, int dice)
        {
            double count = 1;
            for (var i = 1; i <= dice; i++)
            {
                count = count * (kinds - 1 + i) / i;
                if (count > ExactWorkLimit)
                {
                    return null;
                }
            }

            return (long)Math.Round(count);
        }
    }
}
