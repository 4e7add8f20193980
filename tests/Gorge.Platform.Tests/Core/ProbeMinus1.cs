/*
 * Gives the behaviour inherited from LifecycleProbe an execution order of -1.
 */
using Gorge.Platform.Core;

namespace Gorge.Platform.Tests.Core;

[ExecutionOrder(-1)]
public sealed class ProbeMinus1 : LifecycleProbe
{
}
