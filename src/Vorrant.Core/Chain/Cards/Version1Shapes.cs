using System.Text.RegularExpressions;

namespace Vorrant.Data;

/// <summary>
/// How version 1 stored a card is known only from its message, so the upgrade to version 2 reads each message
/// once by the structure each generator writes after its heading, as patterns: the dice and card codes, the fixed
/// labels, line breaks and optional lines. The table values between them are matched as runs that hold no line
/// break (values may carry bold markup, never a "&lt;br&gt;"), so a result is recognised whatever its tables say
/// and the player's words after it are found where the result ends, not by guessing at line breaks.
/// </summary>
internal static class Version1Shapes
{
    private const string Card = @"\[[A2-9TJQK][CDSH]\]";
    private const string Die = @"\[[0-9]+\]";
    private const string Value = @"(?:[^<\n]|</?b>)*";
    private const string CardResult = Card + " " + Value;
    private const string DieResult = Die + " " + Value;
    private const string Heading = @"<u>[^<\n]*:</u>";
    private const string RandomEvent = "What happens: " + CardResult + "<br>Involving: " + CardResult;

    private const string DungeonArea =
        "<u>Location</u>: " + DieResult + "<br><u>Encounter</u>: " + DieResult + "<br><u>Objects</u>: " + DieResult;

    private const string DungeonEntrance =
        "<u>Dungeon Theme</u>:<br>How it looks: " + CardResult + "<br>How it is used: " + CardResult
        + "<br><br>" + DungeonArea + "<br><u>Exits</u>: 2 additional exits";

    private const string YesNo = @"\[[0-9]+,[0-9]+\] " + Value;

    private static readonly Dictionary<string, string> ResultByTitle = new(StringComparer.Ordinal)
    {
        ["Action Focus"] = CardResult,
        ["Detail Focus"] = CardResult,
        ["Topic Focus"] = CardResult,
        ["How Much"] = DieResult,
        ["Failure Move"] = DieResult,
        ["Pacing Move"] = DieResult + "(?:<br>" + Heading + "<br>" + RandomEvent + ")?",
        ["Random Event"] = RandomEvent,
        ["Generic Generator"] = "What it does: " + CardResult + "<br>How it looks: " + CardResult + "<br>How significant: " + DieResult,
        ["Plot Hook"] = "<u>Objective</u>: " + DieResult + "<br><u>Adversaries</u>: " + DieResult + "<br><u>Rewards</u>: " + DieResult,
        ["NPC Generator"] =
            "<u>Identity</u>: " + CardResult + "<br><u>Goal</u>: " + CardResult + "<br><u>Features</u>: " + DieResult + "<br>"
            + "(?:  - " + CardResult + "<br>)?" + "<u>Attitude to PCs</u>: " + DieResult + "<br><u>Conversation</u>: " + CardResult,
        ["Yes/No (Unlikely)"] = YesNo,
        ["Yes/No (Even)"] = YesNo,
        ["Yes/No (Likely)"] = YesNo,
        ["Dungeon Crawler"] = DungeonArea + "<br><u>Exits</u>: " + DieResult,
        ["Dungeon Entrance"] = DungeonEntrance,
        ["Hex Terrain"] =
            "<u>Terrain</u>: " + DieResult + "<br><u>Contents</u>: " + DieResult
            + "(?:<br><u>Features</u>: " + DieResult + "(?:<br>" + Heading + "<br>" + DungeonEntrance + ")?)?",
        ["Hex Event"] = DieResult + "(?:<br>" + Heading + "<br>" + RandomEvent + ")?",
        ["Set the Scene"] =
            "<u>Complication:</u> " + DieResult + "<br><u>Altered Scene:</u> " + Die + " (?:Normal|Altered)"
            + "(?:<br><u>Alteration:</u> " + DieResult
            + "(?:<br>(?:<u>Complication:</u> " + DieResult + "|" + Heading + " " + DieResult + "|" + Heading + "<br>" + RandomEvent + "))?)?",
        ["Joker Drawn"] = "[^<\n]* was drawn!  Shuffle the deck and add a <b>Random Event</b>!",
    };

    private static readonly Dictionary<string, Regex> Patterns = ResultByTitle.ToDictionary(
        static pair => pair.Key,
        static pair => Build(pair.Value),
        StringComparer.Ordinal);

    // any other title: the result is taken to run to the first empty line, the layout of every one-part result
    private static readonly Regex Fallback = Build(@"(?:(?!<br><br>).)*");

    /// <summary>The titles whose results are recognised by their structure.</summary>
    public static IEnumerable<string> KnownTitles => ResultByTitle.Keys;

    /// <summary>The pattern of everything after the heading of a message titled <paramref name="title"/>, and whether its result's structure is known.</summary>
    public static (Regex Pattern, bool Known) For(string title) =>
        Patterns.TryGetValue(title, out var pattern) ? (pattern, true) : (Fallback, false);

    // after the heading: the player's question (optional), the result, and the interpretation after an empty line (optional)
    private static Regex Build(string result) =>
        new(
            @"\A(?:<br><i>(?<question>.*?)</i>)?<br>(?<result>" + result + @")(?:<br><br>(?<interpretation>.*))?\z",
            RegexOptions.Singleline | RegexOptions.CultureInvariant | RegexOptions.ExplicitCapture,
            TimeSpan.FromSeconds(1));
}
