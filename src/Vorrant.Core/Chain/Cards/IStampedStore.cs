namespace Vorrant.Data;

/// <summary>A store that keeps its own clock and machine for the cards and records written into it.</summary>
public interface IStampedStore
{
    /// <summary>Where the store's times and its machine come from.</summary>
    CardStamps Stamps { get; }
}
