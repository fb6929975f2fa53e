namespace Vorrant.Datastore;

public partial class StorePersister
{
    // the stored text a start loaded while its documents were still being read: it becomes the backup only once
    // every document has been read
    private StoredText? _keptOnceRead;
    private bool _settlingDocumentRead;
    private bool _loadingAtStart;

    // frames drawn when the start's load ended: the reading waits until the first frame after it is shown
    private long _drawnAtLoad;

    /// <summary>
    /// Raised after the persister replaced the datastore's content on its own: the documents of the image the start
    /// loaded proved unreadable, so that image was kept aside and the backup, or an empty store, loaded in its place,
    /// exactly as a load that finds the damage itself. Whoever shows the content shows it anew.
    /// </summary>
    public event Action? ContentReplaced;

    /// <summary>
    /// Loads as <see cref="Load"/> does, except that in the preferences and file modes a datastore that can do so
    /// reads the stored documents of the save on a background thread, after the load has checked the image, its
    /// header, the database and its version and settings records. Nothing is written to the save or its backup
    /// until that reading has passed; if it fails, the next frame handles the save as a damaged one (kept aside,
    /// the backup used, the notice) and raises <see cref="ContentReplaced"/>.
    /// </summary>
    public bool LoadAtStart()
    {
        WaitAside();
        if (!UsesDurableStore || Document is not { } document)
        {
            return Load();
        }

        document.ReadsNextLoadInBackground = true;
        _loadingAtStart = true;
        _drawnAtLoad = _host.FramesDrawn;
        try
        {
            var result = Load();

            // a reading that already ended, or none that was left to the background, is settled now
            if (_settlingDocumentRead && !document.DocumentsBeingRead)
            {
                Settle(document);
            }

            // the frames after the first drawn one start the reading and settle it, after a journal opened
            // mid-session too
            if (_settlingDocumentRead)
            {
                _host.WantFrames();
            }

            return result;
        }
        finally
        {
            _loadingAtStart = false;
            document.ReadsNextLoadInBackground = false;
        }
    }

    // whatever an earlier load left to settle belongs to the image this load replaces
    private void BeginLoad()
    {
        _keptOnceRead = null;
        _settlingDocumentRead = _loadingAtStart;
    }

    /// <summary>
    /// Waits for the background reading of a start's documents, if one runs, and settles it as the next frame would:
    /// the backup kept when it passed, the save handled as a damaged one when it failed; returns once the backup is
    /// written. False when it failed.
    /// </summary>
    public bool SettleDocumentRead()
    {
        WaitAside();
        if (Document is not { } document || !_settlingDocumentRead)
        {
            return true;
        }

        var failure = document.WaitForDocumentRead();
        Settle(document);
        WaitKept();
        return failure is null;
    }

    // each frame after the first drawn one: the reading is started, and settled once it ended
    private void SettleStartReadingInFrame()
    {
        if (!_settlingDocumentRead || Document is not { } document || _host.FramesDrawn <= _drawnAtLoad)
        {
            return;
        }

        document.StartDocumentRead();
        if (!document.DocumentsBeingRead)
        {
            Settle(document);
        }
    }

    // the one way a loaded save becomes the backup: at once after a load that read everything, once read otherwise
    private void KeepOnceRead(StoredText text)
    {
        if (_settlingDocumentRead)
        {
            _keptOnceRead = text;
            return;
        }

        KeepVerified(text.Text());
    }

    // a backup is there to be used when the save fails, so it is trusted only after every document was read
    private bool BackupFullyRead(bool isBackup, ref string reason)
    {
        if (!isBackup || Document is not { } document)
        {
            return true;
        }

        if (document.WaitForDocumentRead() is { } failure)
        {
            reason = failure;
            return false;
        }

        return true;
    }

    // a save waits for the reading of what it would replace; nothing is written over a save that may be damaged
    private bool MayWriteOverSave()
    {
        if (!_settlingDocumentRead || Document is not { } document)
        {
            return true;
        }

        if (document.WaitForDocumentRead() is not null)
        {
            // the next frame keeps the damaged save aside and loads the backup; the change made meanwhile is lost
            // with the image it was made in, as it would have been had the damage been found at load
            return false;
        }

        Settle(document);
        return true;
    }

    private void Settle(DocumentStore document)
    {
        _settlingDocumentRead = false;
        var kept = _keptOnceRead;
        _keptOnceRead = null;
        if (document.DocumentReadFailure is not { } failure)
        {
            if (kept is not null)
            {
                KeepVerifiedAside(kept);
            }

            return;
        }

        // loaded again with every document read first, the damaged save takes the path a damaged load always takes
        _loadingAtStart = false;
        _host.Log.Warning($"{Describe(PrimarySlot)} loaded, but {failure}; it is loaded again to be handled as damaged.");
        Load();
        ContentReplaced?.Invoke();
    }
}
