using Vorrant.Journals;
using Vorrant.Tests.Support;

namespace Vorrant.Tests.Journals;

/// <summary>A rename that travels: the later of two machines' renames of one journal is the name both keep.</summary>
public sealed class JournalRenameMergeTests
{
    public static TheoryData<bool> WhoRenamesLast => new() { true, false };

    // each machine renames the one journal; the later rename is the name both lists show, whichever merges
    [Theory]
    [MemberData(nameof(WhoRenamesLast))]
    public void ARename_MergesByItsTime_AndTheListsOnBothSidesFollowIt(bool deskLast)
    {
        using var home = new TempFolder();
        var desk = new JournalRegistry(home.File("desk"));
        var made = desk.Create("Coast");
        var laptop = new JournalRegistry(home.File("laptop"));
        Directory.CreateDirectory(laptop.DataFolder);
        File.Copy(made.Path, Path.Combine(laptop.DataFolder, made.FileName));

        (deskLast ? laptop : desk).Rename(made.FileName, "Iron Coast");
        Thread.Sleep(5);
        (deskLast ? desk : laptop).Rename(made.FileName, "Black Coast");
        var deskBytes = File.ReadAllBytes(desk.PathOf(made.FileName));
        var laptopBytes = File.ReadAllBytes(laptop.PathOf(made.FileName));
        Assert.Equal(deskLast ? "Black Coast" : "Iron Coast", desk.Find(made.FileName)!.Name);

        desk.MergeInto(made.FileName, laptopBytes);
        laptop.MergeInto(made.FileName, deskBytes);

        Assert.Equal("Black Coast", Assert.Single(desk.List()).Name);
        Assert.Equal("Black Coast", Assert.Single(laptop.List()).Name);
    }
}
