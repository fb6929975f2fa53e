namespace Vorrant.Journals;

/// <summary>Removes what a write left behind, when it can.</summary>
internal static class LeftoverFile
{
    /// <summary>Deletes <paramref name="path"/>; a file that cannot be deleted is left where it is.</summary>
    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // a leftover temporary file is never taken for a journal, and the next write starts it afresh
        }
    }
}
