/*
 * Joins two choosers into one by awaiting them in turn, so the second is not asked until the first
 * has answered, and the answer that counts is returned unchanged.
 */
namespace Vorrant.Journals;

/// <summary>Asks the desktop's chooser first and, when it answers unavailable, the fallback; a cancel is the player's answer and stands.</summary>
public sealed class FallbackFileChooser : IFileChooser
{
    private readonly IFileChooser _first;
    private readonly IFileChooser _fallback;

    public FallbackFileChooser(IFileChooser first, IFileChooser fallback)
    {
        _first = first;
        _fallback = fallback;
    }

    public async Task<FileChoice> OpenAsync(FileChooserRequest request, CancellationToken cancellation = default)
    {
        var choice = await _first.OpenAsync(request, cancellation).ConfigureAwait(false);
        // Only the outcome is tested: an exception from the first chooser goes to the caller
        // without the fallback being tried.
        return choice.Outcome == FileChoice.Status.Unavailable ? await _fallback.OpenAsync(request, cancellation).ConfigureAwait(false) : choice;
    }

    public async Task<FileChoice> SaveAsync(FileChooserRequest request, CancellationToken cancellation = default)
    {
        var choice = await _first.SaveAsync(request, cancellation).ConfigureAwait(false);
        // When both are unavailable, the fallback's reason is returned and the first one's is
        // dropped.
        return choice.Outcome == FileChoice.Status.Unavailable ? await _fallback.SaveAsync(request, cancellation).ConfigureAwait(false) : choice;
    }
}
