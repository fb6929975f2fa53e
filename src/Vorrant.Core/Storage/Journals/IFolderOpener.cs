namespace Vorrant.Journals;

/// <summary>Shows a folder in the desktop's file manager ("Open folder" after an export).</summary>
public interface IFolderOpener
{
    /// <summary>Asks the desktop to show <paramref name="folder"/>; null when it was asked, else a sentence saying why it could not be.</summary>
    string? Open(string folder);
}
