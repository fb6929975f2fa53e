using Vorrant.Datastore;

namespace Vorrant.Lists;

/// <summary>The stored record of a journal's notes: the player's free text beside the chain, one record a journal.</summary>
public sealed class JournalNote : DataModel
{
    /// <summary>The notes as typed, line breaks and all.</summary>
    public string? Text { get; set; }

    /// <summary>When the notes were last changed, UTC in the cards' stored form.</summary>
    public string? EditedAt { get; set; }

    /// <summary>The machine that last changed the notes; what a merge names the lines it kept from there by.</summary>
    public string? Machine { get; set; }
}
