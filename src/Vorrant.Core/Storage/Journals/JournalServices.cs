namespace Vorrant.Journals;

/// <summary>
/// What the desktop gives the journals: its file chooser and folder opener, the folder exports go to, the stored
/// choice of data folder and how the folder in use was chosen. Anything left null has a plain stand-in.
/// </summary>
public sealed class JournalServices
{
    public IFileChooser? FileChooser { get; init; }

    public IFolderOpener? FolderOpener { get; init; }

    /// <summary>Documents/Quendle of the home folder when null.</summary>
    public string? ExportFolder { get; init; }

    public DataFolderSetting? DataFolderSetting { get; init; }

    public DataFolderResolver.Resolution? DataFolderResolution { get; init; }
}
