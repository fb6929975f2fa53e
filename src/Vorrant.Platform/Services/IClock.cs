namespace Vorrant.Services;

/// <summary>Where the engine reads time from; never the wall clock directly.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary origin; never goes backwards.</summary>
    double Now { get; }
}
