namespace Quendle.Tests.Support;

/// <summary>A fresh temporary folder standing in for the user's home, deleted on dispose.</summary>
public sealed class TempHome : IDisposable
{
    public TempHome()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quendle-home-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>Where the desktop share target saves below this home.</summary>
    public string ExportFolder => System.IO.Path.Combine(Path, "Documents", "Quendle");

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
