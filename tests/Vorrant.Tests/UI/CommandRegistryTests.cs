/*
 * Pins how the command registry keeps its entries: in order of adding, one per name, found by name
 * or by mnemonic letter. The tests also count the Changed event, which is raised once for an Add
 * or a whole Replace, and for a Remove only when something was removed.
 */
using Vorrant.UI;

namespace Vorrant.Tests.UI;

public sealed class CommandRegistryTests
{
    [Fact]
    public void Add_KeepsTheOrder_AndANameAddedAgainReplacesItsEntryInPlace()
    {
        var registry = new CommandRegistry();
        var changes = 0;
        registry.Changed += () => changes++;

        registry.Add(Entry("Yes / No", 'Y'));
        registry.Add(Entry("How Much", 'H'));
        // The name is already present, so this entry takes over the first place with its new
        // mnemonic, and still counts as a change.
        registry.Add(Entry("Yes / No", 'O'));

        Assert.Equal(["Yes / No", "How Much"], registry.Entries.Select(static e => e.Name));
        Assert.Equal('O', registry.Find("Yes / No")!.Mnemonic);
        Assert.Equal(3, changes);
    }

    [Fact]
    public void Remove_DropsTheEntry_AndTellsOnlyWhenThereWasOne()
    {
        var registry = new CommandRegistry();
        registry.Add(Entry("Weather", null));
        // The subscription comes after the Add, so only the two Remove calls can be counted.
        var changes = 0;
        registry.Changed += () => changes++;

        Assert.True(registry.Remove("Weather"));
        Assert.False(registry.Remove("Weather"));

        Assert.Empty(registry.Entries);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void Replace_RemovesAndAddsInOneChange_KeepingTheOthersInOrderAndFindable()
    {
        var registry = new CommandRegistry();
        registry.Add(Entry("Yes / No", 'Y'));
        registry.Add(Entry("Roll Weather", null));
        registry.Add(Entry("How Much", 'H'));
        var changes = 0;
        registry.Changed += () => changes++;

        // One name goes and three entries come in. How Much exists already, so it keeps its place
        // and takes the mnemonic M; the other two are appended in the order given.
        registry.Replace(["Roll Weather"], [Entry("Roll Road", null), Entry("How Much", 'M'), Entry("Roll Weather 2", null)]);

        Assert.Equal(["Yes / No", "How Much", "Roll Road", "Roll Weather 2"], registry.Entries.Select(static e => e.Name));
        Assert.Null(registry.Find("Roll Weather"));
        Assert.Equal('M', registry.Find("How Much")!.Mnemonic);
        // Removing an entry shifts the positions of those after it, so lookups by name are checked
        // again after the change.
        Assert.Equal("Roll Weather 2", registry.Find("Roll Weather 2")!.Name);
        Assert.Equal(1, changes);
    }

    [Theory]
    [InlineData('y', "Yes / No")]
    [InlineData('Y', "Yes / No")]
    [InlineData('h', "How Much")]
    [InlineData('q', null)]
    public void WithMnemonic_FindsTheLetterInAnyCase(char letter, string? expected)
    {
        // Weather has no mnemonic and must not get in the way of a search; q belongs to no entry,
        // so the result is null.
        var registry = new CommandRegistry();
        registry.Add(Entry("Yes / No", 'Y'));
        registry.Add(Entry("How Much", 'H'));
        registry.Add(Entry("Weather", null));

        Assert.Equal(expected, registry.WithMnemonic(letter)?.Name);
    }

    private static CommandRegistry.Entry Entry(string name, char? mnemonic) => new(name, "Test", mnemonic, () => { });
}
