using Gorge.Platform.Core;

namespace Gorge.Game.Frame;

/// <summary>Marks the root of a stage template.</summary>
public sealed class LevelItem : Behaviour
{
}
