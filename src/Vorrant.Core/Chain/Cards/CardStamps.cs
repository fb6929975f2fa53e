using System.Globalization;
using System.Security.Cryptography;

namespace Vorrant.Data;

/// <summary>
/// Gives a new card what no other copy of the app can give it: an identity of 128 bits from the system's
/// cryptographic source (never the game's shared random source, which tests script and a seed could repeat), the
/// time from the clock handed in, and the name of the machine.
/// </summary>
public sealed class CardStamps
{
    /// <summary>The form times are stored in: UTC, to the millisecond, ending in "Z".</summary>
    public const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    public CardStamps(TimeProvider? time = null, string? machine = null)
    {
        Time = time ?? TimeProvider.System;
        Machine = machine ?? SafeMachineName();
    }

    /// <summary>The real clock and this machine.</summary>
    public static CardStamps System { get; } = new();

    /// <summary>Where the made and edited times come from.</summary>
    public TimeProvider Time { get; }

    /// <summary>The machine a card made here says it was made on.</summary>
    public string Machine { get; }

    /// <summary>A fresh identity: 32 lower-case hexadecimal digits.</summary>
    public static string NewIdentity() => RandomNumberGenerator.GetHexString(32, lowercase: true);

    /// <summary>The clock's time now, in the stored form.</summary>
    public string Now() => Format(Time.GetUtcNow());

    /// <summary>A time in the stored form.</summary>
    public static string Format(DateTimeOffset time) => time.UtcDateTime.ToString(TimeFormat, CultureInfo.InvariantCulture);

    /// <summary>Fills in whatever of the identity, the times and the machine <paramref name="block"/> lacks; what it has stays.</summary>
    public void Stamp(StoryBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        if (string.IsNullOrEmpty(block.CardId))
        {
            block.CardId = NewIdentity();
        }

        block.MadeAt ??= Now();
        block.EditedAt ??= block.MadeAt;
        block.Machine ??= Machine;
    }

    private static string SafeMachineName()
    {
        try
        {
            return Environment.MachineName;
        }
        catch (InvalidOperationException)
        {
            return "";
        }
    }
}
