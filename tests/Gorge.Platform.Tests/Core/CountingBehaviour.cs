using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Gorge.Platform.Core;

namespace Gorge.Platform.Tests.Core;

/// <summary>A behaviour that counts the delayed calls and routine steps that reach it, for the delayed-work tests.</summary>
internal sealed class CountingBehaviour : Behaviour
{
    public int calls;
    public int routineSteps;
    public bool routineFinished;

    public IEnumerator WaitThenFinish(float seconds)
    {
        routineSteps++;
        yield return new WaitForSeconds(seconds);
        routineSteps++;
        routineFinished = true;
    }

    public IEnumerator CountFrames()
    {
        while (true)
        {
            routineSteps++;
            yield return null;
        }
    }

    [SuppressMessage("Style", "IDE0051", Justification = "Runs as a delayed call by name")]
    private void Ring() => calls++;
}
