/*
 * Gives the behaviour inherited from LifecycleProbe an execution order of -99.
 */
using Gorge.Platform.Core;

namespace Gorge.Platform.Tests.Core;

[ExecutionOrder(-99)]
public sealed class ProbeMinus99 : LifecycleProbe
{
}
