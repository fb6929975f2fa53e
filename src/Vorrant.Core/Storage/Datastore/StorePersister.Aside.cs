using System.Collections.Concurrent;

namespace Vorrant.Datastore;

public partial class StorePersister
{
    // how often an idle frame looks whether the work aside ended
    private const double AsideLookSeconds = 0.05;

    // the store work given to a worker, one piece after another; null when none was given since the last wait
    private Task? _aside;

    // what the work aside told (notices, the Saved event, a wake for the log's whole write), told on the frame's thread
    private readonly ConcurrentQueue<Action> _toldAside = new();

    // the persister whose work runs on this thread: its own calls into the store go on without waiting for themselves
    [ThreadStatic]
    private static StorePersister? t_workingAside;

    /// <summary>True while store work given to <see cref="RunAside"/> is still running.</summary>
    public bool IsWorkingAside => _aside is { IsCompleted: false };

    /// <summary>
    /// Runs <paramref name="work"/> on a worker, after the work given before it. Until it ends the store is the
    /// worker's: every other call into this persister or its datastore waits for it first, except
    /// <see cref="Save"/>, which is given to the worker behind it. What the work raises (the Saved event, notices) is
    /// raised on the frame's thread once it ended. An exception it throws is logged; the next whole save writes what
    /// the store holds by then.
    /// </summary>
    public void RunAside(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (t_workingAside == this)
        {
            work();
            return;
        }

        var before = _aside ?? Task.CompletedTask;
        _aside = before.ContinueWith(_ => WorkAside(work), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        _host.WantFrames();
        if (_host.FrameTime is { } now)
        {
            _host.WakeAt(now + AsideLookSeconds);
        }
    }

    /// <summary>
    /// Waits until the work given to <see cref="RunAside"/> has ended, then raises what it told; returns at once on
    /// the worker itself and when there is none. Called before anything that reads, writes or closes the store.
    /// </summary>
    public void WaitAside()
    {
        if (t_workingAside == this)
        {
            return;
        }

        if (_aside is { } aside)
        {
            // the work contains its own errors: a wait never throws
            aside.Wait();
            _aside = null;
        }

        WaitKept();
        _keeping = null;
        TellWhatWorkAsideTold();
    }

    // the store's own calls wait for the work aside but tell nothing in the middle of what they do
    internal void WaitAsideQuietly()
    {
        if (t_workingAside != this && _aside is { } aside)
        {
            aside.Wait();
        }
    }

    private void WorkAside(Action work)
    {
        t_workingAside = this;
        try
        {
            work();
        }
        catch (Exception error)
        {
            // the model holds the truth: a failed piece of store work is told, and a whole save writes what it lacks
            _toldAside.Enqueue(() => _host.Log.Warning($"Store work on the worker failed: {error.GetType().Name}: {error.Message}"));
            _saveFailed = true;
            _fileFingerprint = null;
        }
        finally
        {
            t_workingAside = null;
        }
    }

    // raised at once on the frame's thread, kept for it on the worker
    private void Tell(Action telling)
    {
        if (t_workingAside == this)
        {
            _toldAside.Enqueue(telling);
        }
        else
        {
            telling();
        }
    }

    private void TellWhatWorkAsideTold()
    {
        while (_toldAside.TryDequeue(out var telling))
        {
            telling();
        }
    }

    // the frame's look: work aside that ended is taken in, and what it told is told
    private bool SettleAsideInFrame()
    {
        if (_aside is null)
        {
            return true;
        }

        if (!_aside.IsCompleted)
        {
            // an idle window still looks soon, so what the work told is not left waiting for the player's next move
            if (_host.FrameTime is { } now)
            {
                _host.WakeAt(now + AsideLookSeconds);
            }

            return false;
        }

        WaitAside();
        return true;
    }
}
