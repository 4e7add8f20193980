using System.Collections;
using Gorge.Platform.Core;

namespace Gorge.Platform.Tests.Core;

/// <summary>A reusable routine that waits a frame at a time for a set number of frames, counting its steps and drops.</summary>
internal sealed class CountedRoutine : IEnumerator, IPooledRoutine
{
    private int framesLeft;
    private int throwAtStep;

    public int steps;
    public int dropped;

    public object? Current => null;

    /// <summary>Ready to run again for <paramref name="frames"/> frames; throws at step <paramref name="throwAt"/> (from 1) when given.</summary>
    public CountedRoutine Restart(int frames, int throwAt = 0)
    {
        framesLeft = frames;
        throwAtStep = throwAt;
        steps = 0;
        dropped = 0;
        return this;
    }

    public bool MoveNext()
    {
        steps++;
        if (steps == throwAtStep)
        {
            throw new InvalidOperationException("the test routine fails here");
        }

        return framesLeft-- > 0;
    }

    public void Reset() => throw new NotSupportedException();

    public void Dropped() => dropped++;
}
