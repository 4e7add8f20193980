using Gorge.Platform.Core;

namespace Gorge.Game.Frame;

/// <summary>A marker component without fields or behaviour: nothing in the game places it or looks for it.</summary>
public sealed class HandFollow : Behaviour
{
}
