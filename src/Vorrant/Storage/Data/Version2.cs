using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Vorrant.Datastore;

namespace Vorrant.Data;

/// <summary>
/// The upgrade from version 1 to version 2: every story block gets an identity, its times and machine, its source
/// and its parts as fields, read once from its message (see <see cref="Version1Messages"/>). Each message is written
/// back from the parts byte for byte, so every export and every older reader sees the same text.
/// </summary>
public class Version2 : IVersionUpgrade
{
    /// <summary>The description stored with the version.</summary>
    public const string Description = "Cards with an identity and their parts as fields.";

    private readonly CardStamps? _stamps;
    private DocumentDatastore? _datastore;

    /// <summary>A step that stamps the cards with <paramref name="stamps"/>, or with the datastore's own when none is given.</summary>
    public Version2(CardStamps? stamps = null) => _stamps = stamps;

    /// <summary>Binds the step to a document datastore.</summary>
    /// <exception cref="InvalidOperationException">"Invalid datastore type": the datastore is absent or not a document datastore.</exception>
    public void Initialize(IDatastore datastore) =>
        _datastore = datastore as DocumentDatastore ?? throw new InvalidOperationException("Invalid datastore type");

    /// <summary>
    /// Gives every block its fields and writes it back, then inserts the version-2 metadata; true when every block
    /// was written. A card's times are those of the upgrade: version 1 kept none.
    /// </summary>
    /// <exception cref="InvalidOperationException">The step was not initialised.</exception>
    public bool DoUpgrade()
    {
        var datastore = _datastore ?? throw new InvalidOperationException("The upgrade step has no datastore; call Initialize first.");
        var stamps = _stamps ?? (datastore as DefaultDatastore)?.Stamps ?? CardStamps.System;
        var blocks = datastore.GetAll<StoryBlock>("").OrderBy(static b => b.Id).ToList();
        foreach (var block in blocks)
        {
            Upgrade(block, stamps);
        }

        // one write for all: a store of 50,000 cards is upgraded in a fraction of the time one update each takes
        if (datastore.UpdateRecords(blocks, "") != blocks.Count)
        {
            return false;
        }

        datastore.Insert(new Metadata { DatastoreName = datastore.DatastoreName, VersionNumber = 2, VersionDescription = Description }, "");
        return true;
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
