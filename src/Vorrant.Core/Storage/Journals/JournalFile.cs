using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Vorrant.Data;
using Vorrant.Datastore;
using Vorrant.Services;
using Vorrant.Story;

namespace Vorrant.Journals;

/// <summary>
/// Reads and writes journal files in the form the app's persister keeps its store in: the datastore's zipped image
/// as Base64 text. Works on datastores outside any scene, so journals can be listed, built and copied while another
/// one is open.
/// </summary>
public static class JournalFile
{
    /// <summary>The data version this app writes and reads; a journal written by a newer one is refused.</summary>
    public const int DataVersion = DefaultStore.CurrentVersion;

    /// <summary>The hash that identifies a file's exact content: SHA-256 of its bytes, as lower-case hex.</summary>
    public static string Hash(ReadOnlySpan<byte> content) => Convert.ToHexStringLower(SHA256.HashData(content));

    /// <summary>The largest journal file read; no journal comes near it, and nothing past it is ever read into memory.</summary>
    public const long MaxFileBytes = 1L << 30;

    /// <summary>Where the stores this opens and makes tell of a record they refuse; nowhere until the app says.</summary>
    public static Action<string>? Warn { get; set; }

    /// <summary>The hash of the file's bytes, or null when there is no file (or nothing that can be read as one).</summary>
    public static string? HashOf(string path) => SafeFile.ReadBytes(path, MaxFileBytes) is { IsRead: true } reading ? Hash(reading.Bytes) : null;

    /// <summary>
    /// Opens the journal stored in <paramref name="fileBytes"/> as a datastore of its own. Throws a
    /// <see cref="JournalException"/> saying why for text that is not a journal or one written by a newer version.
    /// </summary>
    public static DefaultStore Open(byte[] fileBytes, string describedAs) => Open(fileBytes, describedAs, out _);

    /// <summary>As <see cref="Open(byte[], string)"/>, telling the data version the file was written in, before any upgrade.</summary>
    public static DefaultStore Open(byte[] fileBytes, string describedAs, out int writtenVersion)
    {
        var store = new DefaultStore { Warn = Warn };
        try
        {
            var image = Convert.FromBase64String(Encoding.ASCII.GetString(fileBytes));
            if (image.Length == 0)
            {
                throw new InvalidDataException("The file is empty.");
            }

            store.LoadBytes(image);
        }
        catch (Exception error) when (error is not OutOfMemoryException)
        {
            // whatever a damaged image makes the zip or database layer throw, it is a refusal, never a crash
            store.Close();
            throw new JournalException($"{describedAs} could not be read: it is not a journal Quendle wrote, or it is damaged.", error);
        }

        var version = Metadata.GetLatest(store).VersionNumber;
        writtenVersion = version;
        if (version > DataVersion)
        {
            store.Close();
            throw new JournalException(string.Create(CultureInfo.InvariantCulture, $"{describedAs} was written by a newer version of Quendle (data version {version}); this one reads up to {DataVersion}."));
        }

        // an image that never got its first records gets what a first start gives; a journal of an older data
        // version is read as it is (its cards' parts are read from their messages when taken out) and brought up
        // to date by the app's own load when it is opened, so a journal only listed or copied gets no identities
        if (version < 1)
        {
            Upgrade(store);
        }

        return store;
    }

    /// <summary>
    /// The datastore image inside journal file bytes, after they opened and checked as a journal: what a live
    /// datastore's LoadBytes takes. Throws a <see cref="JournalException"/> as <see cref="Open(byte[], string)"/> does.
    /// </summary>
    public static byte[] CheckedImage(byte[] fileBytes, string describedAs)
    {
        Open(fileBytes, describedAs).Close();
        return Convert.FromBase64String(Encoding.ASCII.GetString(fileBytes));
    }

    /// <summary>Reads and opens the journal file at <paramref name="path"/>; see <see cref="Open(byte[], string)"/>.</summary>
    public static DefaultStore Open(string path, out byte[] fileBytes)
    {
        fileBytes = ReadBytes(path);
        return Open(fileBytes, $"The journal file {Path.GetFileName(path)}");
    }

    /// <summary>The file's bytes; an unreadable file is a <see cref="JournalException"/>.</summary>
    public static byte[] ReadBytes(string path)
    {
        // a pipe or a device where a journal should be is never opened: the read could wait or run for ever
        var reading = SafeFile.ReadBytes(path, MaxFileBytes);
        return reading.IsRead
            ? reading.Bytes
            : throw new JournalException($"The journal file {Path.GetFileName(path)} could not be read ({SafeFile.Describe(reading)}).");
    }

    /// <summary>A new datastore as the app's first start leaves it (the current data version, the given story mode) with the name and a new identity stored.</summary>
    public static DefaultStore Create(string name, bool storyMode = true)
    {
        var store = new DefaultStore { Warn = Warn };
        store.Open("");
        Upgrade(store);
        if (!storyMode)
        {
            var settings = UserSettings.GetLatest(store)!;
            settings.StoryMode = false;
            store.UpdateRecord(settings, "");
        }

        JournalInfo.SetName(store, name);
        JournalInfo.SetIdentity(store, JournalIdentity.New(store.Stamps));
        return store;
    }

    /// <summary>Writes the lists and notes that travelled with a journal into its new store, times and all.</summary>
    public static void AddShape(IRecordStore store, IReadOnlyList<Lists.ListItemState> items, string notes)
    {
        var lists = new Lists.StoryLists(store);
        foreach (var item in items)
        {
            lists.Write(item, stamp: false);
        }

        new Lists.StoryNotes(() => store).Set(notes);
    }

    /// <summary>A new datastore holding <paramref name="content"/>: its name, its story mode, its cards in order, its lists and notes.</summary>
    public static DefaultStore Build(JournalContent content)
    {
        var store = Create(content.Name, content.StoryMode);
        if (content.Identity is { } identity)
        {
            JournalInfo.SetIdentity(store, identity);
        }

        var cards = new Appender(store);
        foreach (var block in content.Blocks)
        {
            cards.Add(block);
        }

        cards.Flush();
        AddShape(store, content.Lists, content.Notes);
        return store;
    }

    /// <summary>Sets the story mode of <paramref name="store"/>'s newest settings record, made when it has none.</summary>
    public static void SetStoryMode(IRecordStore store, bool storyMode)
    {
        if (UserSettings.GetLatest(store) is not { } settings)
        {
            store.Insert(new UserSettings { StoryMode = storyMode }, "");
            return;
        }

        settings.StoryMode = storyMode;
        store.UpdateRecord(settings, "");
    }

    /// <summary>
    /// Adds cards to the end of a new journal's datastore a batch at a time, each batch in one step of the database:
    /// a journal of a million cards is made in a fraction of the time one insert a card takes, holding no more than
    /// a batch beside the store. <see cref="Flush"/> after the last.
    /// </summary>
    public sealed class Appender(DefaultStore store)
    {
        private const int BatchSize = 1_000;

        private readonly List<StoryBlock> _batch = new(BatchSize);

        /// <summary>Adds <paramref name="block"/> as the newest card.</summary>
        public void Add(JournalBlock block)
        {
            _batch.Add(ToRecord(block));
            if (_batch.Count == BatchSize)
            {
                Flush();
            }
        }

        /// <summary>Stores the cards added since the last flush.</summary>
        public void Flush()
        {
            if (_batch.Count > 0)
            {
                store.InsertRecords(_batch, "");
                _batch.Clear();
            }
        }
    }

    /// <summary>
    /// What the datastore holds: its stored name (or <paramref name="fallbackName"/>), its story mode (on when it
    /// has no settings, as the app takes it) and its cards in chain order (ascending id), a missing message as empty.
    /// </summary>
    public static JournalContent Extract(IRecordStore store, string fallbackName)
    {
        var blocks = store.GetAll<StoryBlock>("")
            .OrderBy(static block => block.Id)
            .Select(static block => new JournalBlock(block.ParsedBlockType, block.Message ?? "", CardData.Of(block)))
            .ToList();
        var lists = new Lists.StoryLists(store).Records().Where(static i => !i.Deleted).Select(Lists.ListItemState.Of).ToList();
        return new JournalContent(JournalInfo.GetName(store) ?? fallbackName, StoryModeOf(store), blocks)
        {
            Identity = JournalInfo.StoredIdentity(store),
            Lists = lists,
            Notes = new Lists.StoryNotes(() => store).Text,
        };
    }

    /// <summary>
    /// The record of a card that travelled. Its data is taken when its parts write its text exactly; a card from a
    /// file written before cards had data, or whose parts say something else than its text, is read from its text
    /// as the upgrade reads a stored one, so the card says what the file's text says.
    /// </summary>
    public static StoryBlock ToRecord(JournalBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        return block.ToRecord();
    }

    /// <summary>The story mode in force: the newest settings record's, on when there is none.</summary>
    public static bool StoryModeOf(IRecordStore store) => UserSettings.GetLatest(store)?.StoryMode ?? true;

    /// <summary>How many cards the journal holds.</summary>
    public static int CountCards(IRecordStore store) => store.GetAll<StoryBlock>("").Count;

    /// <summary>
    /// Writes the datastore to <paramref name="path"/> through a temporary file flushed to disk, so a failed write
    /// leaves whatever was there. With <paramref name="replace"/> false an existing file is never written over.
    /// Returns the bytes written.
    /// </summary>
    public static byte[] Write(string path, IRecordStore store, bool replace)
    {
        // encoded straight into the file's bytes: no text of the whole image beside them, which for a large journal
        // is the largest thing a write holds
        var image = store.SaveBytes();
        var bytes = new byte[Base64.GetMaxEncodedToUtf8Length(image.Length)];
        Base64.EncodeToUtf8(image, bytes, out _, out _);
        WriteAtomically(path, bytes, replace);
        return bytes;
    }

    /// <summary>Writes <paramref name="content"/> to <paramref name="path"/> as <see cref="Write"/> does.</summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> content, bool replace)
    {
        var temporary = SafeFile.TemporaryFor(path);
        try
        {
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(content);
                file.Flush(flushToDisk: true);
            }

            if (replace && File.Exists(path))
            {
                File.Replace(temporary, path, path + ".bak", ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(temporary, path, overwrite: false);
            }

            TryDelete(SafeFile.OldTemporaryFor(path));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            throw new JournalException($"The journal file {Path.GetFileName(path)} could not be written ({error.Message.TrimEnd('.')}).", error);
        }
    }

    internal static void TryDelete(string path) => LeftoverFile.TryDelete(path);

    // the same steps the app's start runs, from the stored version up: version-1 metadata and settings in story
    // mode, then the cards' fields
    private static void Upgrade(DefaultStore store) => StoreUpgrades.ToCurrent(store);
}
