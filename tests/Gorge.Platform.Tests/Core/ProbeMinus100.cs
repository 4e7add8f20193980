/*
 * Gives the behaviour inherited from LifecycleProbe an execution order of -100.
 */
using Gorge.Platform.Core;

namespace Gorge.Platform.Tests.Core;

[ExecutionOrder(-100)]
public sealed class ProbeMinus100 : LifecycleProbe
{
}
