using Vorrant.Services;

namespace Vorrant.Tests.Support;

/// <summary>
/// A random source that answers with queued values, in order, and records the bounds of every request.
/// With the queue empty, or for an empty range, it answers the lower bound, so a shuffle then keeps the deck in build order.
/// A queued value outside the requested bounds fails the request, since a real source could never give it.
/// </summary>
public sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<int> _values = new();

    public ScriptedRandom(params int[] values)
    {
        Enqueue(values);
    }

    /// <summary>Every request so far, oldest first: (minInclusive, maxExclusive).</summary>
    public List<(int Min, int Max)> Calls { get; } = [];

    /// <summary>How many queued values are still to be given.</summary>
    public int Remaining => _values.Count;

    /// <summary>Queues values to be answered in the given order.</summary>
    public ScriptedRandom Enqueue(params int[] values)
    {
        foreach (var value in values)
        {
            _values.Enqueue(value);
        }

        return this;
    }

    /// <summary>Queues the 0-based rolls of 1-based die faces: Faces(5, 1) answers 4, then 0.</summary>
    public ScriptedRandom Faces(params int[] faces) => Enqueue([.. faces.Select(f => f - 1)]);

    /// <summary>Forgets the recorded requests (the queue stays).</summary>
    public void ClearCalls() => Calls.Clear();

    public int Range(int minInclusive, int maxExclusive)
    {
        Calls.Add((minInclusive, maxExclusive));
        // an empty range has one possible answer and takes no queued value
        if (_values.Count == 0 || maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        var value = _values.Dequeue();
        if (value < minInclusive || value >= maxExclusive)
        {
            throw new InvalidOperationException(
                $"Scripted value {value} is outside the requested range [{minInclusive}, {maxExclusive}).");
        }

        return value;
    }
}
