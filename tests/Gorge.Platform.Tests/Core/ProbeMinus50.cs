/*
 * Gives the behaviour inherited from LifecycleProbe an execution order of -50.
 */
using Gorge.Platform.Core;

namespace Gorge.Platform.Tests.Core;

[ExecutionOrder(-50)]
public sealed class ProbeMinus50 : LifecycleProbe
{
}
