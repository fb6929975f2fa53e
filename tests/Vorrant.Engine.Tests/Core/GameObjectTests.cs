/*
 * Checks the object tree: walking components, finding by tag, and reordering or moving children.
 * Tests of the tree alone use bare GameObjects without a host, while the tag searches need a
 * loaded scene. The reordering tests also watch ChildrenVersion, which goes up by one when a call
 * really changes the order and stays put when it does not.
 */
using Vorrant.Engine;
using Vorrant.Engine.Headless;
using Vorrant.Engine.Tests.Support;

namespace Vorrant.Engine.Tests.Core;

public sealed class GameObjectTests
{
    [Fact]
    public void GetComponentsInChildren_WalksDepthFirstAndSkipsInactiveObjects()
    {
        var root = new GameObject("root");
        root.AddComponent<Probe>().Label = "root";
        var a = root.CreateChild("a");
        a.AddComponent<Probe>().Label = "a";
        a.CreateChild("a1").AddComponent<Probe>().Label = "a1";
        var hidden = root.CreateChild("hidden");
        hidden.AddComponent<Probe>().Label = "hidden";
        // This object is active itself, but its parent is not, so the active walk must leave out
        // the whole branch.
        hidden.CreateChild("below-hidden").AddComponent<Probe>().Label = "below-hidden";
        hidden.SetActive(false);
        root.CreateChild("b").AddComponent<Probe>().Label = "b";

        var active = root.GetComponentsInChildren<Probe>().Select(p => p.Label);
        var all = root.GetComponentsInChildren<Probe>(includeInactive: true).Select(p => p.Label);

        Assert.Equal(["root", "a", "a1", "b"], active);
        Assert.Equal(["root", "a", "a1", "hidden", "below-hidden", "b"], all);
    }

    [Fact]
    public void FindWithTag_FindsTheFirstActiveTaggedObject()
    {
        using var host = new HeadlessHost();
        host.Host.Scenes.Register("S", scene =>
        {
            // The hidden object comes first in the scene and carries the tag too, so finding
            // "shown" proves that inactive objects are passed over and nested ones are searched.
            var hidden = scene.CreateObject("hidden");
            hidden.Tag = "T";
            hidden.SetActive(false);
            scene.CreateObject("x").CreateChild("shown").Tag = "T";
        });
        host.Host.Scenes.LoadScene("S");

        Assert.Equal("shown", host.Scene!.FindWithTag("T")?.Name);
        Assert.Null(host.Scene.FindWithTag("missing"));
    }

    [Fact]
    public void FindWithTag_FollowsRetaggingDestructionAndHierarchyOrder()
    {
        using var host = new HeadlessHost();
        host.Host.Scenes.Register("S", _ => { });
        host.Host.Scenes.LoadScene("S");
        var scene = host.Scene!;
        var first = scene.CreateObject("first");
        var later = scene.CreateObject("later");
        var nested = first.CreateChild("nested");

        // Tagged first and created before nested, yet nested must win, because its root "first"
        // stands ahead of "later" in the hierarchy.
        later.Tag = "T";
        nested.Tag = "T";
        Assert.Equal("nested", scene.FindWithTag("T")?.Name);

        // With nested out of the running, "later" is the only match left; destroying it must end
        // the search with null at once, without a frame.
        nested.Tag = "";
        Assert.Equal("later", scene.FindWithTag("T")?.Name);

        scene.Destroy(later);
        Assert.Null(scene.FindWithTag("T"));
    }

    [Fact]
    public void SetParent_UnderItsOwnDescendant_IsRefused()
    {
        var root = new GameObject("root");
        var child = root.CreateChild("child");

        // Allowing this would close the tree into a loop, with root below its own child.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(child));
    }

    /// <summary>
    /// The child c starts at index 2 of three. Index -3 is clamped to 0 and gives c,a,b; index 9 is
    /// clamped to 2, where c already stands, so like index 2 it leaves the version alone.
    /// </summary>
    [Theory]
    [InlineData(0, "c,a,b")]
    [InlineData(1, "a,c,b")]
    [InlineData(2, "a,b,c")]
    [InlineData(9, "a,b,c")]
    [InlineData(-3, "c,a,b")]
    public void SetSiblingIndex_MovesTheChildAmongItsSiblings_ClampedToThem(int index, string order)
    {
        var root = new GameObject("root");
        root.CreateChild("a");
        root.CreateChild("b");
        var c = root.CreateChild("c");
        var version = root.ChildrenVersion;

        c.SetSiblingIndex(index);

        Assert.Equal(order, string.Join(",", root.Children.Select(static x => x.Name)));
        Assert.Equal(index is 2 or 9 ? version : version + 1, root.ChildrenVersion);
    }

    /// <summary>
    /// The index counts places among the children that stay. With count 2 and index 1, d and e
    /// leave a,b,c and go in after a, giving a,d,e,b,c. Index 3 is the end of a,b,c, where they
    /// already stand, and 9 is clamped to it. Moving none or all five changes nothing either.
    /// </summary>
    [Theory]
    [InlineData(2, 0, "d,e,a,b,c")]
    [InlineData(2, 1, "a,d,e,b,c")]
    [InlineData(3, 0, "c,d,e,a,b")]
    [InlineData(2, 3, "a,b,c,d,e")]
    [InlineData(2, 9, "a,b,c,d,e")]
    [InlineData(0, 0, "a,b,c,d,e")]
    [InlineData(5, 0, "a,b,c,d,e")]
    public void MoveLastChildren_PutsTheLastOnesInTheirOrderAtTheIndex(int count, int index, string order)
    {
        var root = new GameObject("root");
        foreach (var name in new[] { "a", "b", "c", "d", "e" })
        {
            root.CreateChild(name);
        }

        var version = root.ChildrenVersion;

        root.MoveLastChildren(count, index);

        Assert.Equal(order, string.Join(",", root.Children.Select(static x => x.Name)));
        // The whole block counts as one change, however many children move.
        Assert.Equal(order == "a,b,c,d,e" ? version : version + 1, root.ChildrenVersion);
        Assert.All(root.Children, child => Assert.Same(root, child.Parent));
    }

    [Fact]
    public void MoveLastChildren_MoreThanThereAre_IsRefusedAndMovesNothing()
    {
        var root = new GameObject("root");
        root.CreateChild("a");

        // The count is checked before anything moves: the only child must still be there
        // afterwards.
        Assert.Throws<ArgumentOutOfRangeException>(() => root.MoveLastChildren(2, 0));
        Assert.Equal("a", Assert.Single(root.Children).Name);
    }

    // leaves stand for their empty children with one shared list: a child given to one must never show under another
    [Fact]
    public void Leaves_AChildGoesUnderItsOwnParentOnly_AndALeafStaysEmpty()
    {
        var first = new GameObject("first");
        var second = new GameObject("second");
        var child = first.CreateChild("child");

        Assert.Same(child, Assert.Single(first.Children));
        Assert.Empty(second.Children);
        Assert.Empty(child.Children);
        Assert.Empty(new GameObject("later").Children);

        child.SetParent(second);
        // These three calls have nothing to reorder, and first is empty by now; none of them may
        // write to the list that leaves share.
        second.MoveLastChildren(1, 0);
        first.MoveLastChildren(0, 0);
        child.SetSiblingIndex(0);

        Assert.Empty(first.Children);
        Assert.Same(child, Assert.Single(second.Children));
        // An object without a parent has no place among siblings and answers -1.
        Assert.Equal(-1, new GameObject("root").SiblingIndex);
        // An object made after all the moves would show a stray child if the shared list had been
        // written to.
        Assert.Empty(new GameObject("another").Children);
    }
}
