/*
 * Plays one journal on two running apps at once and checks that both end with the same chain, on
 * screen and on disk. Each Machine runs an app on a thread of its own, takes steps from a queue
 * and publishes its chain after each pass. The test starts the sync peers first, then the desk,
 * and the laptop only once the desk's file has arrived. It plays a short journal and then a long
 * one, and after each waits in Settle until files and chains agree.
 */
using System.Collections.Concurrent;
using Vorrant.Journals;
using Vorrant.Tests.Support;
using Xunit.Abstractions;
using static Vorrant.Story.StoryController;

namespace Vorrant.Tests.Journals;

// Two copies of the app on two folders that a real Syncthing keeps in step, on loopback only, both playing at once.
[Collection(AloneCollection.Name)]
public sealed class TwoMachinesTests : IDisposable
{
    /// <summary>
    /// Each call of PlayBoth makes 30 cards, 15 a side, and lasts at least 30 seconds because of
    /// the pause after every turn.
    /// </summary>
    private const int CardsEach = 15;
    private static readonly TimeSpan Turn = TimeSpan.FromSeconds(2);
    /// <summary>
    /// Limits the wait for a file to reach the other side as well as the wait for both chains to
    /// agree.
    /// </summary>
    private static readonly TimeSpan SettleLimit = TimeSpan.FromSeconds(150);

    private readonly TempFolder _root = new();
    private readonly ITestOutputHelper _output;

    public TwoMachinesTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _root.Dispose();

    [SyncthingFact]
    public void BothAddingAtOnce_EndWithOneJournal_EveryCardOnceInOneOrder_NothingLeftByTheTool()
    {
        var (syncA, syncB) = SyncthingPeer.Pair(_root.Path);
        using (syncA)
        using (syncB)
        {
            // nothing is ignored: what is this machine's own stays out of the data folder, and a save's temporary
            // file has a name Syncthing never carries
            foreach (var peer in new[] { syncA, syncB })
            {
                peer.Start();
            }

            SyncthingPeer.Until(TimeSpan.FromSeconds(60), () => syncA.ConnectedTo(syncB) && syncB.ConnectedTo(syncA), "The two Syncthing instances did not connect");

            // The app is given the parent of the synced folder, so that its data folder is the one
            // the peer carries and its other files stay outside.
            using var desk = new Machine(Path.GetDirectoryName(syncA.Folder)!);
            var first = desk.Ask(static app => app.Journals.FileName);
            SyncthingPeer.Until(SettleLimit, () => SameFile(syncA, syncB, first), "The first journal did not reach the laptop");
            // Started only now, so that the laptop finds the desk's journal and opens it; the next
            // check confirms that both have the same file open.
            using var laptop = new Machine(Path.GetDirectoryName(syncB.Folder)!);
            Assert.Equal(first, laptop.Ask(static app => app.Journals.FileName));

            var expected = PlayBoth(desk, laptop, "short");
            // The short journal has to be at rest before the desk switches to another one, or its
            // late merges would mix with the long round.
            Settle(syncA, syncB, desk, laptop, expected);

            // a long journal, made on one side and carried to the other, then played on both at once
            var fileName = desk.Ask(static app =>
            {
                var blocks = Enumerable.Range(1, 6_000).Select(static i => new JournalBlock(BlockType.Player, $"Long road, step {i}.")).ToList();
                // Building and opening happen inside the step, on the desk's own thread, because
                // the app is used only there.
                var store = JournalFile.Build(new JournalContent("Long road", true, blocks));
                try
                {
                    var entry = app.Journals.Registry.Add(store, "Long road");
                    Assert.True(app.Journals.Open(entry.FileName));
                    return entry.FileName;
                }
                finally
                {
                    store.Close();
                }
            });
            SyncthingPeer.Until(SettleLimit, () => SameFile(syncA, syncB, fileName), "The long journal did not reach the laptop");
            Assert.True(laptop.Ask(app => app.Journals.Open(fileName)));
            // PlayBoth is an argument, so it runs to its end here, once, before the list is made.
            // The result is 6,030 texts: 6,000 steps and 30 cards played.
            var longExpected = Enumerable.Range(1, 6_000).Select(static i => $"Long road, step {i}.").Concat(PlayBoth(desk, laptop, "long")).ToList();
            Settle(syncA, syncB, desk, laptop, longExpected);

            foreach (var (machine, peer) in new[] { (desk, syncA), (laptop, syncB) })
            {
                // A fresh registry reads what is on disk, so this compares the saved file with the
                // chain the app shows.
                var registry = new JournalRegistry(peer.Folder);
                Assert.Single(registry.List(), static e => e.Name == "Long road");
                Assert.DoesNotContain(registry.List(), static e => e.Name.Contains("(conflict", StringComparison.Ordinal));
                Assert.Equal(machine.Chain, registry.ReadContent(fileName).Blocks.Select(static b => b.Text));
                Assert.Empty(LeftByTheTool(peer.Folder));
                var trash = Path.Combine(peer.Folder, JournalRegistry.TrashFolderName);
                // The trash folder may not exist, and the count depends on timing, so it is
                // written out and not asserted.
                _output.WriteLine($"{peer.Folder}: {(Directory.Exists(trash) ? Directory.GetFiles(trash).Length : 0)} conflict copies merged and trashed");
            }
        }
    }

    // both sides add a card at the same moment, every turn; answers every card made, in no particular order
    private static List<string> PlayBoth(Machine desk, Machine laptop, string round)
    {
        var made = new List<string>();
        for (var i = 1; i <= CardsEach; i++)
        {
            var mine = $"Desk, {round} {i}.";
            var theirs = $"Laptop, {round} {i}.";
            // Both steps are queued before either is waited for, so the two apps can work at the
            // same time. A step that failed throws from the wait.
            var adding = new[] { desk.Post(app => app.AddCard(mine)), laptop.Post(app => app.AddCard(theirs)) };
            Task.WaitAll(adding, TimeSpan.FromSeconds(30));
            made.AddRange([mine, theirs]);
            Thread.Sleep(Turn);
        }

        return made;
    }

    // waits until Syncthing has nothing left to carry and both chains hold every card once, in one order, twice in a row
    private static void Settle(SyncthingPeer a, SyncthingPeer b, Machine desk, Machine laptop, List<string> expected)
    {
        // Sorting keeps duplicates, so comparing with this list catches a card that appears twice
        // as well as one that is missing.
        var wanted = expected.Order(StringComparer.Ordinal).ToList();
        var agreedOnce = false;
        SyncthingPeer.Until(SettleLimit, () =>
        {
            var agreed = a.InStepWith(b) && b.InStepWith(a)
                && desk.Chain.SequenceEqual(laptop.Chain)
                && desk.Chain.Order(StringComparer.Ordinal).SequenceEqual(wanted)
                && LeftByTheTool(a.Folder).Count == 0 && LeftByTheTool(b.Folder).Count == 0;
            // One agreement is not enough, since a merge may still be on its way. Agreed, not
            // agreed, agreed, agreed settles only at the fourth look, because the second one
            // clears the flag.
            var settled = agreed && agreedOnce;
            agreedOnce = agreed;
            if (!settled)
            {
                Thread.Sleep(500);
            }

            return settled;
        }, () => $"The two machines did not agree (desk {desk.Chain.Count} cards, laptop {laptop.Chain.Count}, {expected.Count} made; "
            + $"desk lacks [{string.Join(", ", wanted.Except(desk.Chain))}], laptop lacks [{string.Join(", ", wanted.Except(laptop.Chain))}]; "
            + $"in step {a.InStepWith(b)}/{b.InStepWith(a)}, left [{string.Join(", ", LeftByTheTool(a.Folder).Concat(LeftByTheTool(b.Folder)))}], "
            + $"on disk {OnDisk(a)}/{OnDisk(b)}; "
            + $"desk told [{string.Join(" | ", desk.Ask(static app => app.Host.LogSink.Entries.Select(static e => e.Message).ToList()))}]; "
            + $"laptop told [{string.Join(" | ", laptop.Ask(static app => app.Host.LogSink.Entries.Select(static e => e.Message).ToList()))}])");

        Assert.Equal(wanted, desk.Chain.Order(StringComparer.Ordinal));
        Assert.Equal(desk.Chain, laptop.Chain);
    }

    /// <summary>
    /// Gives the card count of each save for the failure message, such as "one.save:30+two.save:?".
    /// A file that cannot be read becomes a question mark, so that it does not hide the failure
    /// being reported.
    /// </summary>
    private static string OnDisk(SyncthingPeer peer) =>
        string.Join("+", Directory.GetFiles(peer.Folder, "*.save").Select(static f =>
        {
            try
            {
                return Path.GetFileName(f) + ":" + new JournalRegistry(Path.GetDirectoryName(f)!).ReadContent(Path.GetFileName(f)).Blocks.Count;
            }
            catch (JournalException)
            {
                return Path.GetFileName(f) + ":?";
            }
        }));

    /// <summary>
    /// The order of the tests matters: the file must exist before it is read, and the bytes are
    /// compared only once both peers report being in step.
    /// </summary>
    private static bool SameFile(SyncthingPeer a, SyncthingPeer b, string fileName)
    {
        var there = Path.Combine(b.Folder, fileName);
        return File.Exists(there) && a.InStepWith(b) && b.InStepWith(a)
            && File.ReadAllBytes(Path.Combine(a.Folder, fileName)).AsSpan().SequenceEqual(File.ReadAllBytes(there));
    }

    // a sync tool's conflict copies and temporary files, anywhere in the folder but its own marker
    private static List<string> LeftByTheTool(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(Path.GetFileName)
            .Where(static name => name!.Contains(".sync-conflict-", StringComparison.Ordinal) || name.StartsWith(".syncthing.", StringComparison.Ordinal) || name.StartsWith("~syncthing~", StringComparison.Ordinal))
            .Select(static name => name!)
            .ToList();

    // one copy of the app in a flow of its own, as another machine's would be: it idles (its looks at the file
    // run) between the steps it is given, and tells its chain after each
    private sealed class Machine : IDisposable
    {
        /// <summary>
        /// Steps run in the order they were posted, one at a time, on the app's thread.
        /// </summary>
        private readonly BlockingCollection<Action<MainGameRunner>> _work = [];
        private readonly Thread _thread;
        private readonly TaskCompletionSource _started = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>
        /// The app's thread replaces the whole list and never changes a published one, so the
        /// test's thread can read it without a lock. It may lag behind the app by one pass.
        /// </summary>
        private volatile IReadOnlyList<string> _chain = [];

        public Machine(string folder)
        {
            // A new thread otherwise inherits the creator's execution context, and async-local
            // values would then be common to both apps. The suppression has to cover Start, where
            // the context is captured.
            using (ExecutionContext.SuppressFlow())
            {
                _thread = new Thread(() => Run(folder)) { IsBackground = true };
                _thread.Start();
            }

            // A failed start throws from this wait; false means only that the time ran out.
            if (!_started.Task.Wait(TimeSpan.FromSeconds(60)))
            {
                throw new TimeoutException("The app did not start.");
            }
        }

        public IReadOnlyList<string> Chain => _chain;

        /// <summary>
        /// Queues a step and answers a task that ends with it. An exception goes into the task, so
        /// it reaches whoever waits and the app's loop carries on. Code that continues after the
        /// task does not run on the app's thread.
        /// </summary>
        public Task Post(Action<MainGameRunner> step)
        {
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            _work.Add(app =>
            {
                try
                {
                    step(app);
                    done.SetResult();
                }
                catch (Exception error)
                {
                    done.SetException(error);
                }
            });
            return done.Task;
        }

        /// <summary>
        /// Blocks until the app's thread has run the question. It must not be called from a step of
        /// the same machine, which would wait for itself until the timeout. Answers should be
        /// finished copies, as with ToList, since the app goes on changing afterwards.
        /// </summary>
        public T Ask<T>(Func<MainGameRunner, T> question)
        {
            var answer = default(T);
            var step = Post(app => answer = question(app));
            if (!step.Wait(TimeSpan.FromSeconds(60)))
            {
                throw new TimeoutException("The app did not answer.");
            }

            return answer!;
        }

        public void Dispose()
        {
            // Closes the queue to new steps; the loop still runs those already in it, then ends
            // and disposes the app on its own thread.
            _work.CompleteAdding();
            _thread.Join(TimeSpan.FromSeconds(30));
        }

        private void Run(string folder)
        {
            MainGameRunner app;
            try
            {
                app = new MainGameRunner(folder: folder);
            }
            catch (Exception error)
            {
                // Hands the error to the constructor, which is waiting for the start; thrown here
                // it would end the process.
                _started.SetException(error);
                return;
            }

            using (app)
            {
                _started.SetResult();
                // True until the queue is both closed and empty, so steps posted before Dispose
                // are not dropped.
                while (!_work.IsCompleted)
                {
                    // An idle pass waits 200 ms and then advances the engine by 0.25 seconds,
                    // which keeps the two clocks close. When a step is waiting the pass is
                    // shorter, and the engine runs ahead a little.
                    if (_work.TryTake(out var step, TimeSpan.FromMilliseconds(200)))
                    {
                        step(app);
                    }

                    // the engine's time runs as the wall clock's would, so the idle looks come every few seconds
                    app.Host.Run(0.25);
                    // Published after the step's task has ended, so a caller that waited for a
                    // card may still see the chain without it for a moment.
                    _chain = app.ChainMessages.ToList();
                }
            }
        }
    }
}
