namespace Vorrant.Engine.Tasks;

/// <summary>Suspends a frame task for a span of engine clock time.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}
