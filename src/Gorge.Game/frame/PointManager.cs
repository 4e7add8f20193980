namespace Gorge.Game.Frame;

/// <summary>The points manager of the city (it keeps no points yet).</summary>
public sealed class PointManager : Singleleton<PointManager>
{
}
