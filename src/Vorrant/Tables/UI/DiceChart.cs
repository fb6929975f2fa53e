using System.Globalization;
using Vorrant.Dice;
using Vorrant.Engine;
using Vorrant.Engine.UI;
using Vorrant.Scenes;

namespace Vorrant.UI;

/// <summary>
/// The Roll dice prompt's chart: as the player types, the expression's distribution drawn as bars (one per total,
/// or per band of totals when there are many), and a line under them with the range, the likeliest total and the
/// chances of at least and at most the middle total (for a pool: at least 1, 2 and 3 successes), saying whether
/// the chances are counted or sampled. A faulty expression shows its reason instead.
/// </summary>
public sealed class DiceChart : Graphic
{
    /// <summary>Most bars drawn; wider distributions are drawn in bands of neighbouring totals.</summary>
    public const int MaxBars = 48;

    /// <summary>The field the expression is typed into.</summary>
    public TextField Field = null!;

    /// <summary>The line of figures under the bars.</summary>
    public Label Summary = null!;

    /// <summary>Height of the bars' area in unscaled pixels; the summary takes the rest.</summary>
    public const float BarsHeight = 64;

    private string? _shownText;
    private double[] _bars = [];

    /// <summary>The distribution drawn now; null when the field holds no valid expression.</summary>
    public DiceDistribution? Distribution { get; private set; }

    /// <summary>The bars' heights as shares of the tallest, left to right.</summary>
    public IReadOnlyList<double> Bars => _bars;

    protected override void Start()
    {
        RaycastTarget = false;
        Field.Changed += _ => Show(Field.Text);
    }

    /// <summary>Starts following the field (the dice prompt opened).</summary>
    public void Follow()
    {
        GameObject.SetActive(true);
        _shownText = null;
        Show(Field.Text);
    }

    /// <summary>Draws the distribution of <paramref name="text"/>; the same text is not counted twice.</summary>
    public void Show(string text)
    {
        if (!GameObject.ActiveSelf || text == _shownText)
        {
            return;
        }

        _shownText = text;
        if (string.IsNullOrWhiteSpace(text))
        {
            Set(null, "The chances of what you type show here.");
            return;
        }

        if (!DiceExpression.TryParse(text, out var expression, out var error))
        {
            Set(null, error!.Message);
            return;
        }

        var distribution = DiceDistribution.Of(expression!);
        Set(distribution, Describe(expression!, distribution));
    }

    public override void Draw(UiSystem ui, Rect rect)
    {
        if (_bars.Length == 0)
        {
            return;
        }

        var height = Theme.Scaled(BarsHeight);
        var gap = _bars.Length > 24 ? 1f : 2f;
        var width = (rect.Width - gap * (_bars.Length - 1)) / _bars.Length;
        var baseline = rect.Y + height;
        for (var i = 0; i < _bars.Length; i++)
        {
            var barHeight = MathF.Max(_bars[i] > 0 ? 1 : 0, (float)_bars[i] * height);
            ui.Renderer.FillRect(new Rect(rect.X + i * (width + gap), baseline - barHeight, MathF.Max(1, width), barHeight), Color, 1);
        }

        ui.Renderer.FillRect(new Rect(rect.X, baseline, rect.Width, 1), Theme.Current.MutedText, 0);
    }

    private void Set(DiceDistribution? distribution, string summary)
    {
        Distribution = distribution;
        _bars = distribution is null ? [] : Bands(distribution);
        Summary.Text = summary;
        GameObject.Scene?.Host.RequestRedraw();
    }

    // one bar per total, or the totals summed in equal bands; heights as shares of the tallest
    private static double[] Bands(DiceDistribution distribution)
    {
        var chances = distribution.Chances;
        var per = (chances.Count + MaxBars - 1) / MaxBars;
        var bars = new double[(chances.Count + per - 1) / per];
        for (var i = 0; i < chances.Count; i++)
        {
            bars[i / per] += chances[i];
        }

        var tallest = bars.Max();
        for (var i = 0; i < bars.Length && tallest > 0; i++)
        {
            bars[i] /= tallest;
        }

        return bars;
    }

    /// <summary>The line under the bars for <paramref name="distribution"/> of <paramref name="expression"/>.</summary>
    public static string Describe(DiceExpression expression, DiceDistribution distribution)
    {
        var how = distribution.IsExact ? "exact" : "sampled from " + distribution.Samples.ToString("N0", CultureInfo.InvariantCulture) + " rolls";
        var range = distribution.Min == distribution.Max ? Number(distribution.Min) : Number(distribution.Min) + " to " + Number(distribution.Max);
        var likeliest = distribution.MostLikely;
        var line = $"{range}, most often {Number(likeliest)} ({Percent(distribution.Chance(likeliest))}), {how}.";
        if (expression.IsPool)
        {
            var thresholds = Enumerable.Range(1, 3).Where(n => n <= Math.Max(1, distribution.Max))
                .Select(n => $"at least {n}: {Percent(distribution.AtLeast(n))}");
            return line + "\n" + string.Join(" · ", thresholds);
        }

        var middle = (int)Math.Round(distribution.Mean, MidpointRounding.AwayFromZero);
        return line + $"\nat least {Number(middle)}: {Percent(distribution.AtLeast(middle))} · at most {Number(middle)}: {Percent(distribution.AtMost(middle))}";
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Percent(double chance) => (chance * 100).ToString("0.##", CultureInfo.InvariantCulture) + " %";
}
