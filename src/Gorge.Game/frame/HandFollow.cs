using Gorge.Platform.Core;

namespace Gorge.Game.Frame;

/// <summary>Marker of the tutorial's pointing hand.</summary>
public sealed class HandFollow : Behaviour
{
}
