using Vorrant.Rollers;

namespace Vorrant.Generators;

/// <summary>How a roll shows in a generator's result text.</summary>
public static class RollText
{
    /// <summary>"[" + key + "] " + value, alike for a die and a card: [7] Seek, [QH] Harm (social).</summary>
    public static string Of(TableResult result) => "[" + result.Key + "] " + result.Value;

    /// <summary>The text a result adds after its own, under the heading of the generator that gave it.</summary>
    public static string Headed(string title, string separator, string text) => "<u>" + title + ":</u>" + separator + text;
}
