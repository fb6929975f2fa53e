using Vorrant.Journals;

namespace Vorrant.Tests.Support;

/// <summary>A folder opener that records the folders it was asked to show and answers with a set fault (null: shown).</summary>
public sealed class RecordingFolderOpener(string? fault = null) : IFolderOpener
{
    public List<string> Opened { get; } = [];

    public string? Open(string folder)
    {
        Opened.Add(folder);
        return fault;
    }
}
