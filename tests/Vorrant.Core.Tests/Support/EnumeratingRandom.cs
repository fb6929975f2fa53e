using Vorrant.Services;

namespace Vorrant.Tests.Support;

/// <summary>
/// A random source that walks every sequence of answers: run the same work once per <see cref="Next"/>, and each
/// run takes the next path, with <see cref="PathChance"/> its chance under a fair source. A path whose chance falls
/// below the pruning floor answers the lower bound from there on, so endless chains end; its tiny mass still counts.
/// </summary>
public sealed class EnumeratingRandom(double pruneBelow = 1e-13) : IRandomSource
{
    private readonly List<(int Value, int Min, int Max)> _path = [];
    private int _position;
    private bool _started;

    /// <summary>The chance of the path the current run took.</summary>
    public double PathChance { get; private set; } = 1;

    /// <summary>Moves to the next path; false when every path has been walked.</summary>
    public bool Next()
    {
        if (!_started)
        {
            _started = true;
            return true;
        }

        // the path is cut at what the last run used, then counted on like an odometer from its end
        _path.RemoveRange(_position, _path.Count - _position);
        while (_path.Count > 0 && (_path[^1].Value + 1 >= _path[^1].Max || _path[^1].Min < 0))
        {
            _path.RemoveAt(_path.Count - 1);
        }

        if (_path.Count == 0)
        {
            return false;
        }

        var last = _path[^1];
        _path[^1] = (last.Value + 1, last.Min, last.Max);
        _position = 0;
        PathChance = 1;
        return true;
    }

    /// <summary>Call before each run after <see cref="Next"/>.</summary>
    public void Rewind()
    {
        _position = 0;
        PathChance = 1;
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        if (PathChance < pruneBelow)
        {
            // pruned: one fixed answer, marked so the odometer never counts it on
            if (_position >= _path.Count)
            {
                _path.Add((minInclusive, -1, maxExclusive));
            }

            _position++;
            return minInclusive;
        }

        if (_position >= _path.Count)
        {
            _path.Add((minInclusive, minInclusive, maxExclusive));
        }

        var step = _path[_position++];
        PathChance /= maxExclusive - minInclusive;
        return step.Value;
    }
}
