namespace Vorrant.Services;

/// <summary>A clock that moves only when told; tests step frames with it.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    /// <summary>Moves the clock forward by <paramref name="seconds"/>.</summary>
    public void Advance(double seconds)
    {
        if (seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "A clock never goes backwards.");
        }

        Now += seconds;
    }

    /// <summary>Sets the clock to a later time.</summary>
    public void Set(double seconds)
    {
        if (seconds < Now)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "A clock never goes backwards.");
        }

        Now = seconds;
    }
}
