/*
 * Builds one journal with a session header, a scene header, three cards, two list items and notes,
 * then compares its journal markdown, markdown and HTML exports. BuildJournal must run before an
 * export, and it changes the story through the main screen's own commands. The session header
 * carries a date, so the expected texts take theirs from Today.
 */
using Vorrant.Data;
using Vorrant.Lists;
using Vorrant.Scenes;
using Vorrant.Story;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Export;

/// <summary>The exports of a chain with headers, lists and notes, through the real main screen.</summary>
public sealed class StoryShapeExportTests : IDisposable
{
    private readonly MainGameRunner _game = new(new ScriptedRandom());

    public void Dispose() => _game.Dispose();

    private void BuildJournal()
    {
        // The first line becomes the heading and the rest its body text. The asterisks are there
        // to show which exports escape them.
        MainGameScene.AddHeader(_game.Main, StoryHeaders.Kind.Session, "Into the *marsh*\nBring rope.");
        MainGameScene.AddHeader(_game.Main, StoryHeaders.Kind.Scene, "At the ford");
        _game.Story.AddStoryBlock(new CardParts("Oracle (Likely)", "Is [[Isolde]] there?", "[5] Yes, and…", "She waits with the boat.", null),
            StoryController.BlockType.Oracle, CardSource.FromGenerator("Oracle (Likely)"));
        // An opening fence that is never closed, and a line starting with #, would swallow or
        // restyle the text after them if they were exported as typed.
        _game.Story.AddStoryBlock(new CardParts(null, null, null, null, "```\nWe cross.\n# not a heading"), StoryController.BlockType.Player, CardSource.ByPlayer);
        _game.Story.AddStoryBlock(new CardParts("Random Event", null, "<u>Focus</u>: [3] NPC action<br><u>Action</u>: [2] Betray", null, null),
            StoryController.BlockType.GM, CardSource.FromGenerator("Random Event"));
        var lists = _game.Main.Lists!;
        // Add and SetClosed hand back a change, and it takes effect when ChainEditing runs it. The
        // thread must therefore be added before it can be looked up and closed below.
        _game.Main.ChainEditing.Run(lists.Add(ListItem.Kind.Characters, "Isolde", "ferrywoman", out _)!);
        _game.Main.ChainEditing.Run(lists.Add(ListItem.Kind.Threads, "Find the brother", "", out _)!);
        _game.Main.ChainEditing.Run(lists.SetClosed(lists.Items(ListItem.Kind.Threads)[0], true));
        _game.Main.NotesWindow!.Notes.Set("HP 12/14");
        _game.Host.RunUntilIdle();
    }

    [Fact]
    public void JournalMarkdown_ReadsAsProse_WithHeadingsBoldAnswersNoFences_AndTheListsAtTheEnd()
    {
        BuildJournal();

        _game.Main.ExportController.ExportAsJournalMarkdown();

        var text = Assert.Single(_game.Share.Shares).Content;
        Assert.Equal("text/markdown", Assert.Single(_game.Share.MimeTypes));
        // Typed markdown signs come out escaped, so brackets, asterisks and # stay text. Threads
        // come before Characters although the character was added first, and an item without a
        // description gets no colon.
        Assert.Equal(
            "# My journal\n\n"
            + "## Into the \\*marsh\\*\n\n*Session · " + Today() + "*\n\nBring rope.\n\n"
            + "### At the ford\n\n"
            + "*Oracle (Likely):* Is \\[\\[Isolde\\]\\] there? **\\[5\\] Yes, and…**\n\nShe waits with the boat.\n\n"
            + "\\`\\`\\`\nWe cross.\n\\# not a heading\n\n"
            + "*Random Event:* Focus: \\[3\\] NPC action  \nAction: \\[2\\] Betray\n\n"
            + "## Threads\n\n- Find the brother (closed)\n\n"
            + "## Characters\n\n- Isolde: ferrywoman\n\n"
            + "## Notes\n\nHP 12/14\n",
            text);
        // The player's typed fence survives only in escaped form, so no line may begin with a live
        // one.
        Assert.DoesNotContain("\n```", text, StringComparison.Ordinal);
    }

    [Fact]
    public void MarkdownAndHtml_MakeHeadersHeadings_AndEndWithTheListsAndNotes()
    {
        BuildJournal();

        _game.Main.ExportController.ExportAsMarkdown();
        _game.Main.ExportController.ExportAsHtml();

        var markdown = _game.Share.Shares[0].Content;
        // Headers stay outside the fences here, and the first fence opens with the oracle card.
        // The journal export uses none.
        Assert.StartsWith("## Into the \\*marsh\\*\n\n*Session · " + Today() + "*\n\nBring rope.\n\n### At the ford\n\n```\n", markdown, StringComparison.Ordinal);
        Assert.EndsWith("## Characters\n\n- Isolde: ferrywoman\n\n## Notes\n\nHP 12/14\n\n", markdown, StringComparison.Ordinal);
        var html = File.ReadAllText(_game.Share.Shares[1].Content);
        // Asterisks mean nothing in HTML, so the heading keeps them without backslashes.
        Assert.Contains("<h2 class='Session'>Into the *marsh*</h2>\n<p><i>Session · " + Today() + "</i></p>\n<p>Bring rope.</p>", html, StringComparison.Ordinal);
        Assert.Contains("<h3 class='Scene'>At the ford</h3>", html, StringComparison.Ordinal);
        Assert.Contains("<h2>Characters</h2>\n<ul>\n<li>Isolde: ferrywoman</li>\n</ul>", html, StringComparison.Ordinal);
        Assert.EndsWith("<h2>Notes</h2>\n<p>HP 12/14</p>\n\n", html, StringComparison.Ordinal);
    }

    /// <summary>
    /// The date is read from the default datastore's own time source instead of the system clock,
    /// so it agrees with the session header. The invariant culture keeps the year and digits the
    /// same on every machine.
    /// </summary>
    private string Today() =>
        ((DefaultDatastore)_game.Main.DatastoreController["Default"]!).Stamps.Time.GetLocalNow().ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
}
