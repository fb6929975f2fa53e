using Vorrant.Story;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Story;

/// <summary>The one renderer's conversions are the described steps for every message the generators produce, read from a real store.</summary>
public sealed class CardRendererTests
{
    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Storage", "Datastore", "Fixtures", "version1.save");

    private static readonly (string Tag, string Plain, string Markdown)[] Steps =
    [
        ("<br>", "\n", "\n"),
        ("<b>", "", "**"),
        ("</b>", "", "**"),
        ("<i>", "", "*"),
        ("</i>", "", "*"),
        ("<u>", "", "__"),
        ("</u>", "", "__"),
        ("<size=110%>", "", "*"),
        ("</size>", "", "*"),
    ];

    [Fact]
    public void GeneratedMessagesOfARealStore_ConvertExactlyByTheDescribedSteps()
    {
        // what the generators wrote with no words of the player's in it: roll mode, the tables, the dice, the joker
        var generated = StoredImage.StoryBlocks(Fixture)
            .Select(static d => (Type: Enum.Parse<Data.BlockKind>(d["BlockType"].AsString), Message: d["Message"].AsString))
            .Where(static b => b.Message.Length > 0 && !b.Message.Contains("<i>", StringComparison.Ordinal) && !b.Message.Contains("<br><br>", StringComparison.Ordinal)
                && !b.Message.Contains('&') && b.Type != Data.BlockKind.Player && !b.Message.Contains("Unclosed", StringComparison.Ordinal))
            .ToList();
        Assert.True(generated.Count > 200);

        foreach (var (type, message) in generated)
        {
            var plain = Replace(message, static s => s.Plain);
            Assert.Equal(plain, CardRenderer.PlainText(message));
            Assert.Equal(plain + "\n", CardRenderer.CopyText(message));
            Assert.Equal("```\n" + plain + "\n```", CardRenderer.Markdown(message, type));
            Assert.Equal("```\n" + plain + "\n```", CardRenderer.ExportText(message, type));
            Assert.Equal(message.Replace("\n", "<br>", StringComparison.Ordinal).Replace("<br>", "<br>\n", StringComparison.Ordinal), CardRenderer.Html(message));

            // a player's card of the same text would take the Markdown marks, step by step
            Assert.Equal(Replace(message, static s => s.Markdown), CardRenderer.Markdown(message, Data.BlockKind.Player).Replace("\\", "", StringComparison.Ordinal));
        }
    }

    private static string Replace(string message, Func<(string Tag, string Plain, string Markdown), string> by)
    {
        foreach (var step in Steps)
        {
            message = message.Replace(step.Tag, by(step), StringComparison.Ordinal);
        }

        return message;
    }
}
