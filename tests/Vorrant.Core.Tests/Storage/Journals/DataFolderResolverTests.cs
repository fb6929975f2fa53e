/*
 * Checks how Resolve chooses the data folder: the environment value first, then the setting, then
 * the default, passing over an unusable choice and adding its reason to Problems.
 * DataFolderSetting keeps the user's choice in a separate config folder and supplies the setting
 * argument. Each test works below its own TempFolder, so no real configuration is touched.
 */
using Vorrant.Journals;
using Vorrant.Tests.Support;
using static Vorrant.Journals.DataFolderResolver;

namespace Vorrant.Tests.Journals;

public sealed class DataFolderResolverTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string Default => _folder.File("default");

    [Fact]
    public void Environment_ComesBeforeTheSetting_WhichComesBeforeTheDefault()
    {
        var fromEnvironment = Resolve(_folder.File("env"), _folder.File("setting"), Default);
        var fromSetting = Resolve(null, _folder.File("setting"), Default);
        // A blank or empty value counts as no choice rather than a bad one, so it adds no problem.
        var fromDefault = Resolve("  ", "", Default);

        Assert.Equal((_folder.File("env"), Source.Environment), (fromEnvironment.Path, fromEnvironment.Source));
        Assert.Equal((_folder.File("setting"), Source.Setting), (fromSetting.Path, fromSetting.Source));
        Assert.Equal((Default, Source.Default), (fromDefault.Path, fromDefault.Source));
        Assert.All([fromEnvironment, fromSetting, fromDefault], r => Assert.Empty(r.Problems));
        // The test never creates this folder, so Resolve must have made the one it chose.
        Assert.True(Directory.Exists(_folder.File("env")));
    }

    [Fact]
    public void AnUnusableChoice_IsPassedOverWithItsReason()
    {
        File.WriteAllText(_folder.File("a-file"), "");

        var resolution = Resolve("relative/folder", _folder.File("a-file"), Default);

        Assert.Equal((Default, Source.Default), (resolution.Path, resolution.Source));
        // Problems are listed in the order the choices were tried, and each names the source of
        // the refused value.
        Assert.Equal(
            [
                "The data folder in QUENDLE_DATA_DIR cannot be used: \"relative/folder\" is not a full path (it must start at the root, such as /home/you/Sync/Quendle).",
                $"The data folder in the settings cannot be used: {_folder.File("a-file")} is a file, not a folder.",
            ],
            resolution.Problems);
    }

    [Fact]
    public void AFolderThatCannotBeMade_SaysWhy()
    {
        File.WriteAllText(_folder.File("a-file"), "");

        // A folder cannot be created below a plain file, which forces the failure without relying
        // on permissions.
        var problem = Check(_folder.File("a-file/below"), null, out _);

        Assert.NotNull(problem);
        Assert.StartsWith($"{_folder.File("a-file/below")} could not be made (", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void HomeFolder_CanBeWrittenAsATilde()
    {
        var resolution = Resolve("~/Sync/Quendle", null, Default, homeFolder: _folder.Path);

        Assert.Equal(_folder.File("Sync/Quendle"), resolution.Path);
        // Resolving may try out the folder, but must leave no file behind in it.
        Assert.Empty(Directory.GetFiles(resolution.Path));
    }

    [Fact]
    public void ADefaultThatCannotBeUsed_IsStillTheAnswer_WithItsProblem()
    {
        File.WriteAllText(_folder.File("a-file"), "");

        // Nothing comes after the default, so its path is returned even though it is unusable. A
        // caller has to look at Problems to notice.
        var resolution = Resolve(null, null, _folder.File("a-file"));

        Assert.Equal(_folder.File("a-file"), resolution.Path);
        Assert.Single(resolution.Problems);
    }

    [Fact]
    public void Setting_IsKeptOutsideTheDataFolder_AndFeedsTheResolver()
    {
        var setting = new DataFolderSetting(_folder.File("config"));
        Assert.Null(setting.Read());

        var stored = setting.Write(_folder.File("Sync/Quendle"));
        // A second object on the same config folder proves that the choice is read from disk and
        // not remembered by the first.
        var resolution = Resolve(null, new DataFolderSetting(_folder.File("config")).Read(), Default);

        Assert.Equal(_folder.File("Sync/Quendle"), stored);
        Assert.Equal((_folder.File("Sync/Quendle"), Source.Setting), (resolution.Path, resolution.Source));
        // Writing null clears the choice, after which Read answers null as it did before the first
        // write.
        Assert.Null(setting.Write(null));
        Assert.Null(setting.Read());
    }

    [Fact]
    public void Setting_RefusesAFolderThatCannotBeUsed_AndKeepsTheOldOne()
    {
        var setting = new DataFolderSetting(_folder.File("config"));
        setting.Write(_folder.File("good"));

        // The folder is checked before anything is stored, so a refused value leaves the earlier
        // choice in place.
        var error = Assert.Throws<JournalException>(() => setting.Write("not/absolute"));

        Assert.StartsWith("That data folder cannot be used: ", error.Message, StringComparison.Ordinal);
        Assert.Equal(_folder.File("good"), setting.Read());
    }

    [Fact]
    public void Setting_ThatCannotBeRead_MeansNoChoice()
    {
        var setting = new DataFolderSetting(_folder.File("config"));
        // Created by hand because no Write has run here to make it.
        Directory.CreateDirectory(_folder.File("config"));
        File.WriteAllText(setting.FilePath, "{ not json");

        // Unreadable content gives null instead of an exception, and Resolve treats null as no
        // setting, so the default can still be used.
        Assert.Null(setting.Read());
    }
}
