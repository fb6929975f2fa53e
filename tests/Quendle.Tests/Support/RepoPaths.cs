namespace Quendle.Tests.Support;

/// <summary>Folders of the repository the tests run from.</summary>
public static class RepoPaths
{
    /// <summary>The repository root: the nearest folder above the test binaries that holds Quendle.slnx.</summary>
    public static string Root
    {
        get
        {
            for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
            {
                if (File.Exists(Path.Combine(folder.FullName, "Quendle.slnx")))
                    return folder.FullName;
            }

            return Path.GetFullPath(".");
        }
    }

    /// <summary>Where window tests leave their screenshots for a person to look at (git-ignored); the folder is made.</summary>
    public static string Screenshot(string name)
    {
        var folder = Path.Combine(Root, "artifacts", "screenshots");
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, name + ".png");
    }

    /// <summary>The app's assets as copied beside the test binaries.</summary>
    public static string Assets => Path.Combine(AppContext.BaseDirectory, "assets");
}
