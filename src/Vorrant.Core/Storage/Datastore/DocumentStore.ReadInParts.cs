using System.Collections;
using System.Runtime.ExceptionServices;
using LiteDB;
using LiteDB.Engine;

namespace Vorrant.Datastore;

public partial class DocumentStore
{
    // a table whose Ids spread wider than this is read in parts, several at once
    private const long PartedAbove = 4_096;

    // parts per reading thread: a part whose Ids were mostly deleted ends early, and the threads share out the rest
    private const int PartsPerThread = 4;

    // the threads that read at once; the frame keeps a processor to itself
    private static int ReadingThreads => Math.Clamp(Environment.ProcessorCount - 1, 1, 8);

    // the documents of a table from the Id From on (from its first when null) to before To (to its last when null);
    // Place is the part's place among the table's parts
    private sealed record Part(string Table, int Place, BsonValue? From, BsonValue? To);

    // every document of every table read once, several parts at once, each part on an engine of its own over the
    // same bytes: one engine meets every read of its stream in turn. Documents of the prepared table become records
    // as they are read and are let go at once; those of the others are kept, in Id order
    private static ReadOutcome ReadInParts(ArraySegment<byte> image, RecordPreparation? prepare)
    {
        List<Part> parts;
        var made = Array.Empty<IList>();
        var tallies = Array.Empty<(int Count, BsonDocument? Last)>();
        var next = -1;
        var stop = false;

        // each part on a new engine, let go once the part is read: an engine's page cache only grows while it lives,
        // so one engine per thread for all its parts would hold a part's pages of the whole table by the end
        void ReadParts()
        {
            int i;
            while (!Volatile.Read(ref stop) && (i = Interlocked.Increment(ref next)) < made.Length)
            {
                try
                {
                    using var engine = new ReadingEngine(image);
                    (made[i], tallies[i]) = ReadPart(engine, parts[i], prepare);
                }
                catch (Exception)
                {
                    // the others stop at their next part: the reading has failed
                    Volatile.Write(ref stop, true);
                    throw;
                }
            }
        }

        Exception? failure = null;
        Task[] helpers;
        using (var first = new ReadingEngine(image))
        {
            parts = PlanParts(first.Database);
        }

        made = new IList[parts.Count];
        tallies = new (int, BsonDocument?)[parts.Count];
        helpers = new Task[Math.Min(ReadingThreads, parts.Count) - 1];
        for (var h = 0; h < helpers.Length; h++)
        {
            helpers[h] = Task.Run(ReadParts);
        }

        try
        {
            ReadParts();
        }
        catch (Exception error)
        {
            failure = error;
        }

        foreach (var helper in helpers)
        {
            try
            {
                helper.Wait();
            }
            catch (AggregateException error)
            {
                failure ??= error.InnerException;
            }
        }

        if (failure is not null)
        {
            ExceptionDispatchInfo.Throw(failure);
        }

        var (documents, prepared) = Join(parts, made, prepare);
        return new ReadOutcome(documents, prepared, Tally(parts, tallies));
    }

    // what the reading found of each table: how many documents, and the one with the highest Id (the last read of
    // the last part that read any)
    private static Dictionary<string, (int Records, BsonDocument? Last)> Tally(List<Part> parts, (int Count, BsonDocument? Last)[] tallies)
    {
        var found = new Dictionary<string, (int Records, BsonDocument? Last)>(StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < parts.Count; i++)
        {
            var (records, last) = found.GetValueOrDefault(parts[i].Table);
            found[parts[i].Table] = (records + tallies[i].Count, tallies[i].Last ?? last);
        }

        return found;
    }

    // the parts in order: each table's documents in Id order, the prepared table's records handed over whole
    private static (Dictionary<string, List<BsonDocument>> Documents, PreparedBefore? Prepared) Join(List<Part> parts, IList[] made, RecordPreparation? prepare)
    {
        var read = new Dictionary<string, List<BsonDocument>>(StringComparer.OrdinalIgnoreCase);
        var records = new List<IList>();
        for (var i = 0; i < parts.Count; i++)
        {
            if (IsPrepared(parts[i], prepare))
            {
                records.Add(made[i]);
            }
            else if (read.TryGetValue(parts[i].Table, out var documents))
            {
                documents.AddRange((List<BsonDocument>)made[i]);
            }
            else
            {
                read[parts[i].Table] = (List<BsonDocument>)made[i];
            }
        }

        return (read, records.Count > 0 ? prepare!.Join(records) : null);
    }

    private static bool IsPrepared(Part part, RecordPreparation? prepare) =>
        prepare is not null && string.Equals(prepare.Table, part.Table, StringComparison.OrdinalIgnoreCase);

    // a table of Ids spread wide is cut into parts of equal spans of Ids; the first part takes whatever sorts below
    // the first cut and the last whatever sorts above the last, so every document falls in exactly one part
    private static List<Part> PlanParts(LiteDatabase database)
    {
        var parts = new List<Part>();
        foreach (var name in database.GetCollectionNames())
        {
            var table = database.GetCollection(name);
            var lowest = table.Find(Query.All(Query.Ascending), limit: 1).FirstOrDefault()?["_id"];
            var highest = table.Find(Query.All(Query.Descending), limit: 1).FirstOrDefault()?["_id"];
            if (lowest is not { IsInt64: true } || highest is not { IsInt64: true } || (Int128)highest.AsInt64 - lowest.AsInt64 <= PartedAbove)
            {
                parts.Add(new Part(name, 0, null, null));
                continue;
            }

            var count = ReadingThreads * PartsPerThread;
            var span = (Int128)highest.AsInt64 - lowest.AsInt64 + 1;
            BsonValue? from = null;
            for (var p = 1; p <= count; p++)
            {
                BsonValue? to = p == count ? null : new BsonValue((long)(lowest.AsInt64 + (span * p / count)));
                parts.Add(new Part(name, p - 1, from, to));
                from = to;
            }
        }

        return parts;
    }

    private static (IList Made, (int Count, BsonDocument? Last) Tally) ReadPart(ReadingEngine engine, Part part, RecordPreparation? prepare)
    {
        var count = 0;
        BsonDocument? last = null;
        var table = engine.Database.GetCollection(part.Table);
        var documents = part.From is null ? table.Find(Query.All(Query.Ascending)) : table.Find(Query.GTE("_id", part.From));
        if (IsPrepared(part, prepare))
        {
            var records = prepare!.NewPart();
            foreach (var document in documents)
            {
                if (part.To is not null && document["_id"].CompareTo(part.To) >= 0)
                {
                    break;
                }

                count++;
                last = document;
                prepare.Add(records, document, engine.Mapper);
            }

            prepare.PartMade(part.Place, records);
            return (records, (count, last));
        }

        var read = new List<BsonDocument>();
        foreach (var document in documents)
        {
            if (part.To is not null && document["_id"].CompareTo(part.To) >= 0)
            {
                break;
            }

            read.Add(document);
        }

        return (read, (read.Count, read.Count > 0 ? read[^1] : null));
    }

    // an engine of the reading's own on the shared bytes, which it can only read, with a mapper of its own, as
    // a mapper is not made to be shared between threads while it learns a type
    private sealed class ReadingEngine : IDisposable
    {
        private readonly MemoryStream _data;
        private readonly MemoryStream _log = new();
        private readonly MemoryStream _temp = new();
        private readonly LiteEngine _engine;

        public ReadingEngine(ArraySegment<byte> image)
        {
            _data = new MemoryStream(image.Array!, image.Offset, image.Count, writable: false);
            _engine = new LiteEngine(new EngineSettings { DataStream = _data, LogStream = _log, TempStream = _temp, ReadOnly = true });
            Database = new LiteDatabase(_engine, NewMapper(), disposeOnClose: false);
        }

        public LiteDatabase Database { get; }

        public BsonMapper Mapper => Database.Mapper;

        public void Dispose()
        {
            Database.Dispose();
            _engine.Dispose();
            _data.Dispose();
            _log.Dispose();
            _temp.Dispose();
        }
    }

    // how the reading makes one table's records below an Id, part by part, on the parts' threads
    private abstract class RecordPreparation(string table, long below)
    {
        public string Table { get; } = table;

        public long Below { get; } = below;

        // a record that cannot be made, or the caller's work failing, is not the reading's failure: the reading
        // goes on and keeps no records, and GetBefore reads the database instead (and meets it there)
        private volatile bool _failed;

        protected bool Failed => _failed;

        protected void Fail() => _failed = true;

        public abstract IList NewPart();

        /// <summary>Makes the record of <paramref name="document"/>, read in Id order, into <paramref name="part"/> when it lies below the Id.</summary>
        public abstract void Add(IList part, BsonDocument document, BsonMapper mapper);

        /// <summary>The part at <paramref name="place"/> is read: its records go to the caller's work.</summary>
        public abstract void PartMade(int place, IList part);

        /// <summary>The records of the parts, in their order, handed over whole; null when a record or the caller's work failed.</summary>
        public abstract PreparedBefore? Join(List<IList> parts);
    }

    private sealed class RecordPreparation<T>(string table, long below, Action<int, IReadOnlyList<T>>? eachPart, Action<List<T>>? allMade)
        : RecordPreparation(table, below)
        where T : DataModel
    {
        public override IList NewPart() => new List<T>();

        public override void Add(IList part, BsonDocument document, BsonMapper mapper)
        {
            if (Failed)
            {
                return;
            }

            try
            {
                if (document["_id"].AsInt64 >= Below)
                {
                    return;
                }

                var record = mapper.ToObject<T>(document);
                record.AfterLoad();
                ((List<T>)part).Add(record);
            }
            catch (Exception error) when (error is not OutOfMemoryException)
            {
                Fail();
            }
        }

        public override void PartMade(int place, IList part)
        {
            if (Failed || eachPart is null)
            {
                return;
            }

            try
            {
                eachPart(place, (List<T>)part);
            }
            catch (Exception error) when (error is not OutOfMemoryException)
            {
                Fail();
            }
        }

        public override PreparedBefore? Join(List<IList> parts)
        {
            if (Failed)
            {
                return null;
            }

            var records = new List<T>(parts.Sum(static p => p.Count));
            foreach (var part in parts)
            {
                records.AddRange((List<T>)part);
            }

            try
            {
                allMade?.Invoke(records);
            }
            catch (Exception error) when (error is not OutOfMemoryException)
            {
                return null;
            }

            return new PreparedBefore(Table, Below, records);
        }
    }
}
