namespace Vorrant.Engine.Tasks;

/// <summary>Suspends a frame task until the condition holds; the condition is tested once per frame.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition)
    {
        Condition = condition;
    }

    public Func<bool> Condition { get; }
}
