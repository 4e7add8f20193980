using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Gorge.Platform.Core;

namespace Gorge.Platform.Tests.Core;

/// <summary>A behaviour that writes each delayed call and routine step that reaches it into a shared log, in order.</summary>
internal sealed class OrderProbe : Behaviour
{
    public List<string> log = null!;

    public IEnumerator Steps()
    {
        while (true)
        {
            log.Add(name + ":step");
            yield return null;
        }
    }

    public IEnumerator WaitFor(Coroutine other)
    {
        yield return other;
        log.Add(name + ":waited");
    }

    [SuppressMessage("Style", "IDE0051", Justification = "Runs as a delayed call by name")]
    private void Ring() => log.Add(name + ":ring");
}
