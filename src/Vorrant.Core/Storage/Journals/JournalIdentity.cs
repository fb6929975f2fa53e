using System.Security.Cryptography;
using System.Text;
using Vorrant.Data;

namespace Vorrant.Journals;

/// <summary>
/// Who a journal is, whatever its file or its name: an identity no other journal has, and where and when it was
/// made. It is kept inside the journal's file (<see cref="JournalInfo"/>), so it travels with it, and in its
/// .quendle export, so an import of a journal this folder holds can be told from a new one.
/// </summary>
/// <param name="Id">32 lower-case hexadecimal digits.</param>
/// <param name="MadeOn">The machine it was made on; null when not known.</param>
/// <param name="MadeAt">When it was made, in the stored form of card times; null when not known.</param>
public sealed record JournalIdentity(string Id, string? MadeOn, string? MadeAt)
{
    /// <summary>A journal made now on the machine of <paramref name="stamps"/>.</summary>
    public static JournalIdentity New(CardStamps stamps)
    {
        ArgumentNullException.ThrowIfNull(stamps);
        return new JournalIdentity(CardStamps.NewIdentity(), stamps.Machine, stamps.Now());
    }

    /// <summary>
    /// The identity of a journal file written before journals had one: it follows from the file's name and its first
    /// card's type and text, never from the card's identity, since a store written before cards had identities is
    /// given fresh ones by each machine that opens it; from the text, two machines upgrading one file agree. The
    /// first card also says where and when the journal was begun.
    /// </summary>
    public static JournalIdentity Derive(string fileName, JournalBlock? firstCard)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        var text = firstCard is null ? fileName : $"{fileName}\n{firstCard.Type}\n{firstCard.Text}";
        var id = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("Quendle journal\n" + text)).AsSpan(0, 16));
        return new JournalIdentity(id, Known(firstCard?.Card?.Machine), Known(firstCard?.Card?.MadeAt));
    }

    /// <summary>Whether <paramref name="id"/> has the form of an identity: 32 lower-case hexadecimal digits.</summary>
    public static bool IsWellFormed(string? id) => id is { Length: 32 } && id.All(static c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');

    /// <summary>
    /// Of two identities one journal was given on two machines (each upgrading the file before it saw the other's),
    /// the one both keep: the lesser, so either machine chooses the same; a missing one gives way.
    /// </summary>
    public static JournalIdentity? Kept(JournalIdentity? a, JournalIdentity? b)
    {
        if (a is null || b is null)
        {
            return a ?? b;
        }

        var order = string.CompareOrdinal(a.Id, b.Id);
        if (order == 0)
        {
            order = string.CompareOrdinal(a.MadeAt ?? "\uffff", b.MadeAt ?? "\uffff");
        }

        if (order == 0)
        {
            order = string.CompareOrdinal(a.MadeOn ?? "\uffff", b.MadeOn ?? "\uffff");
        }

        return order <= 0 ? a : b;
    }

    private static string? Known(string? text) => string.IsNullOrEmpty(text) ? null : text;
}
