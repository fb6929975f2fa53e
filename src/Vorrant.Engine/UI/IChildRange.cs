namespace Vorrant.Engine.UI;

/// <summary>
/// A layout controller that lays out only a contiguous range of its children (those in a viewport);
/// drawing and hit-testing visit that range and skip the rest without touching them.
/// </summary>
public interface IChildRange
{
    /// <summary>Index of the first child laid out by the last layout pass.</summary>
    int FirstLaidOutChild { get; }

    /// <summary>How many children from <see cref="FirstLaidOutChild"/> on were laid out.</summary>
    int LaidOutChildCount { get; }
}
