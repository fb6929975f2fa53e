using Vorrant.Engine;

namespace Vorrant.Journals;

public sealed partial class JournalController
{
    /// <summary>What the player reads when changes a crash left were merged into the journal as another machine left it.</summary>
    public static string LeftByCrashNotice(string journal, int cards) =>
        (cards == 1 ? "1 card" : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{cards} cards"))
        + $" of \"{journal}\" that Quendle had not yet written whole when it stopped were merged with the journal as another machine left it since.";

    private bool _leftByCrashDue;

    // this machine's change log, left by a crash while another machine wrote the journal's file, was applied to the
    // image it follows: that version is merged into the journal as the file now holds it, once the chain stands
    private void MergeLeftByCrashWhenDue()
    {
        if (!_leftByCrashDue)
        {
            return;
        }

        _leftByCrashDue = false;
        var persister = Store.Persister;
        if (persister.ChangesLeftByCrash is not { } bytes || IsReadOnly)
        {
            return;
        }

        JournalMerge.Side left;
        try
        {
            left = JournalMergeStore.ReadFile(bytes, $"The changes to {FileName} left by a crash", Name);
        }
        catch (JournalException error)
        {
            // they stay where the persister keeps them; nothing of the journal as it is changes
            Platform.Log.Warning(error.Message);
            return;
        }

        _syncing = true;
        int taken;
        try
        {
            taken = MergeIn(left, fileIsTheirs: false).Cards;
        }
        finally
        {
            _syncing = false;
        }

        if (persister.HasUnsavedChanges)
        {
            // kept on disk until a write holds them
            return;
        }

        persister.TookChangesLeftByCrash();
        if (taken > 0)
        {
            LastingNotice(LeftByCrashNotice(Name, taken));
        }
    }
}
