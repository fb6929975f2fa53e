using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Vorrant.Datastore;

namespace Vorrant.Data;

/// <summary>
/// The steps that bring a store up to <see cref="DefaultStore.CurrentVersion"/>, one per version: to version 1 the
/// first metadata record and the player's settings with story mode on; to version 2 every story block gets an
/// identity, its times and machine, its source and its parts as fields, read once from its message (see
/// <see cref="Version1Messages"/>). Each message is written back from the parts byte for byte, so every export and
/// every older reader sees the same text.
/// </summary>
public static class StoreUpgrades
{
    /// <summary>The description stored with version 2.</summary>
    public const string Version2Description = "Cards with an identity and their parts as fields.";

    /// <summary>Inserts the version-1 metadata, then the settings record; returns true whatever the inserts answer.</summary>
    public static bool ToVersion1(IRecordStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.Insert(new Metadata { DatastoreName = store.DatastoreName, VersionNumber = 1, VersionDescription = "Initial version." }, "");
        store.Insert(new UserSettings { StoryMode = true }, "");
        return true;
    }

    /// <summary>
    /// Gives every block its fields and writes it back, then inserts the version-2 metadata; true when every block
    /// was written. A card's times are those of the upgrade: version 1 kept none.
    /// </summary>
    public static bool ToVersion2(DocumentStore store, CardStamps stamps)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(stamps);
        var blocks = store.GetAll<StoryBlock>("").OrderBy(static b => b.Id).ToList();
        foreach (var block in blocks)
        {
            Upgrade(block, stamps);
        }

        // one write for all: a store of 50,000 cards is upgraded in a fraction of the time one update each takes
        if (store.UpdateRecords(blocks, "") != blocks.Count)
        {
            return false;
        }

        store.Insert(new Metadata { DatastoreName = store.DatastoreName, VersionNumber = 2, VersionDescription = Version2Description }, "");
        return true;
    }

    /// <summary>
    /// Runs the steps from the stored version up to <see cref="DefaultStore.CurrentVersion"/>, as the app's start
    /// runs them, the cards stamped with the store's own stamps.
    /// </summary>
    public static void ToCurrent(DefaultStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        for (var version = Metadata.GetLatest(store).VersionNumber + 1; version <= DefaultStore.CurrentVersion; version++)
        {
            _ = (StepTo(store, version) ?? throw new InvalidOperationException($"There is no step to version {version}."))();
        }
    }

    /// <summary>
    /// The step that brings <paramref name="store"/> to <paramref name="version"/>, its cards stamped with the store's
    /// own stamps, or null when there is none: what a <see cref="StoreUpgradePath"/> over the store runs.
    /// </summary>
    public static Func<bool>? StepTo(DefaultStore store, int version)
    {
        ArgumentNullException.ThrowIfNull(store);
        return version switch
        {
            1 => () => ToVersion1(store),
            2 => () => ToVersion2(store, store.Stamps),
            _ => null,
        };
    }

    /// <summary>
    /// Gives one block read from a version-1 store its parts, source, identity, times and machine. Version 1 kept no
    /// identity and no times, and a synced file is upgraded by every copy that opens it, so what the step gives is a
    /// function of the block alone: the identity a hash of its key, type and message, its times the key's
    /// milliseconds after the Unix epoch (older than anything made since, and in the chain's order), and no machine.
    /// Two copies that upgrade one file therefore hold the same cards and merge them as one.
    /// </summary>
    public static void Upgrade(StoryBlock block, CardStamps stamps)
    {
        ArgumentNullException.ThrowIfNull(block);
        ArgumentNullException.ThrowIfNull(stamps);
        var parts = Version1Messages.Read(block.Message ?? "", block.ParsedBlockType);
        block.Parts = parts;
        block.Source = Version1Messages.SourceOf(parts, block.ParsedBlockType);
        if (string.IsNullOrEmpty(block.CardId))
        {
            block.CardId = UpgradedIdentity(block);
        }

        block.MadeAt ??= CardStamps.Format(DateTimeOffset.UnixEpoch.AddMilliseconds(Math.Max(0, block.Id)));
        block.EditedAt ??= block.MadeAt;
        block.Machine ??= "";
    }

    /// <summary>The identity the upgrade gives a version-1 block: 128 bits of a hash of its key, type and message.</summary>
    public static string UpgradedIdentity(StoryBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        var text = string.Create(CultureInfo.InvariantCulture, $"version-1 card\n{block.Id}\n{block.BlockType}\n{block.Message}");
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)), 0, 16);
    }
}
