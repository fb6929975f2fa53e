namespace Quendle.Tests.Support;

/// <summary>The committed interface font files as copied beside the test binaries.</summary>
public static class FontFiles
{
    public static string Folder => System.IO.Path.Combine(RepoPaths.Assets, "fonts");

    public static string Path(string file) => System.IO.Path.Combine(Folder, file);
}
