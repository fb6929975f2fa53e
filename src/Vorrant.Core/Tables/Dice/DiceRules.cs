/*
 * Rolls one term into its dice and signed result. RollTerm rolls each die through RollDie, marks
 * which dice are kept, then adds up their values, or their contributions in a pool. RollDie
 * settles rerolls before explosions, and ContributionOf scores the finished chain. The capped flag
 * is only ever set here, so one flag can be passed through several terms.
 */
using Vorrant.Services;

namespace Vorrant.Dice;

/// <summary>How one dice group is rolled: each die with its rerolls and explosions, then the keep rule, then its sum or its successes.</summary>
internal static class DiceRules
{
    public static TermResult RollTerm(DiceTerm term, IRandomSource random, ref bool capped)
    {
        if (term.Kind == DiceTerm.TermKind.Number)
        {
            return new TermResult(term, [], term.Sign * term.Count);
        }

        var dice = new DieResult[term.Count];
        for (var i = 0; i < term.Count; i++)
        {
            dice[i] = RollDie(term, random, ref capped);
        }

        if (term.Keep != DiceTerm.KeepRule.All)
        {
            // ties go to the die rolled first, so the same faces always keep the same dice
            var order = Enumerable.Range(0, dice.Length);
            // Ranks by the die's whole chain, in pools too, so a d6 that rolled 6 and 2 ranks as
            // 8.
            var ranked = term.Keep == DiceTerm.KeepRule.Highest
                ? order.OrderByDescending(i => dice[i].Value).ThenBy(i => i)
                : order.OrderBy(i => dice[i].Value).ThenBy(i => i);
            var kept = ranked.Take(term.KeepCount).ToHashSet();
            for (var i = 0; i < dice.Length; i++)
            {
                // Dice arrive marked as kept, so this matters for those ranked out: with 4d6kh3
                // and 6, 1, 4, 3 only the 1 is unmarked.
                dice[i].Kept = kept.Contains(i);
            }
        }

        var sum = 0;
        foreach (var die in dice)
        {
            if (die.Kept)
            {
                sum += term.IsPool ? die.Contribution : die.Value;
            }
        }

        return new TermResult(term, dice, term.Sign * sum);
    }

    public static DieResult RollDie(DiceTerm term, IRandomSource random, ref bool capped)
    {
        if (term.Kind == DiceTerm.TermKind.Fudge)
        {
            var fudge = random.Range(0, 3) - 1;
            return new DieResult([fudge], kept: true, fudge: true, contribution: term.IsPool ? term.Contribution(fudge) : 0);
        }

        var face = random.Range(0, term.Sides) + 1;
        List<int>? rerolled = null;
        if (term.Reroll is { } reroll)
        {
            // The limit ends the loop even when the condition matches every face the die has.
            var limit = term.RerollsOnce ? 1 : DiceLimits.MaxRerolls;
            while (reroll.Matches(face) && (rerolled?.Count ?? 0) < limit)
            {
                (rerolled ??= []).Add(face);
                face = random.Range(0, term.Sides) + 1;
            }

            // A die that rerolls once accepts its second face whatever it is, so only the repeated
            // form can count as capped.
            if (!term.RerollsOnce && reroll.Matches(face))
            {
                capped = true;
            }
        }

        if (term.Explosion is not { } explosion)
        {
            return new DieResult([face], kept: true, fudge: false, rerolled, term.IsPool ? term.Contribution(face) : 0);
        }

        var faces = new List<int> { face };
        while (explosion.Matches(face))
        {
            // The first face is not an explosion, so a chain holds at most MaxExplosions + 1
            // faces. The flag is set only if the last of them would explode again.
            if (faces.Count > DiceLimits.MaxExplosions)
            {
                capped = true;
                break;
            }

            // Added faces are tested for explosion alone and are not rerolled.
            face = random.Range(0, term.Sides) + 1;
            faces.Add(face);
        }

        return new DieResult(faces, kept: true, fudge: false, rerolled, ContributionOf(term, faces));
    }

    /// <summary>What a chain adds to a pool: a compounded chain counts as one die of its sum, a plain one face by face.</summary>
    public static int ContributionOf(DiceTerm term, IReadOnlyList<int> faces)
    {
        if (!term.IsPool)
        {
            return 0;
        }

        if (term.Compounds)
        {
            // With a target of >=8, a compounded 6 and 3 count as one die of 9 and score 1; face
            // by face they would score 0.
            return term.Contribution(faces.Sum());
        }

        var total = 0;
        foreach (var face in faces)
        {
            total += term.Contribution(face);
        }

        return total;
    }
}
