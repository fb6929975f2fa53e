using Vorrant.Journals;

namespace Vorrant.Tests.Support;

/// <summary>A desktop's file chooser that answers what the test says, counting the questions.</summary>
public sealed class ScriptedFileChooser(FileChoice answer) : IFileChooser
{
    public int Asked { get; private set; }

    public Task<FileChoice> OpenAsync(FileChooserRequest request, CancellationToken cancellation = default)
    {
        Asked++;
        return Task.FromResult(answer);
    }

    public Task<FileChoice> SaveAsync(FileChooserRequest request, CancellationToken cancellation = default) => OpenAsync(request, cancellation);
}

/// <summary>A desktop's folder opener that records what it was asked to show and answers the given problem.</summary>
public sealed class RecordingFolderOpener(string? problem = null) : IFolderOpener
{
    public List<string> Opened { get; } = [];

    public string? Open(string folder)
    {
        Opened.Add(folder);
        return problem;
    }
}
