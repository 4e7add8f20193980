using System.Numerics;
using Gorge.Platform.Core;

namespace Gorge.Platform.Navigation;

/// <summary>
/// A city-like proving ground for crowds, shared by the crowd bench and the navigation tests: a square
/// of streets between building blocks (some of them turned), a free square in the middle, and agents
/// that chase one target from random street cells. Seeded, so every run is the same.
/// </summary>
public static class CrowdScenario
{
    private const float BlockPitch = 12f;
    private const float StreetWidth = 4f;

    /// <summary>Building footprints for a city <paramref name="size"/> units across, centred on the origin.</summary>
    public static List<ObstacleFootprint> CityBlocks(float size, int seed)
    {
        var random = new Random(seed);
        var blocks = new List<ObstacleFootprint>();
        float half = size * 0.5f;
        for (float z = -half + StreetWidth; z + BlockPitch - StreetWidth <= half; z += BlockPitch)
        {
            for (float x = -half + StreetWidth; x + BlockPitch - StreetWidth <= half; x += BlockPitch)
            {
                var centre = new Vector3(x + ((BlockPitch - StreetWidth) * 0.5f), 0f, z + ((BlockPitch - StreetWidth) * 0.5f));
                if (MathF.Abs(centre.X) < BlockPitch && MathF.Abs(centre.Z) < BlockPitch)
                {
                    continue; // the square in the middle stays open
                }

                float w = 4f + ((float)random.NextDouble() * 4f);
                float d = 4f + ((float)random.NextDouble() * 4f);
                blocks.Add(random.Next(5) == 0
                    ? ObstacleFootprint.Rotated(centre, new Vector2(w * 0.8f, d * 0.8f), 15f + ((float)random.NextDouble() * 30f))
                    : new ObstacleFootprint(centre, new Vector2(w, d)));
            }
        }

        return blocks;
    }

    /// <summary>Builds the active scene's grid over a city <paramref name="size"/> units across with unit cells.</summary>
    public static NavigationSystem BuildCity(int size = 100, float cellSize = 1f, int seed = 1, float agentRadius = 0.5f)
    {
        int cells = (int)MathF.Ceiling(size / cellSize);
        var origin = new Vector3(-size * 0.5f, 0f, -size * 0.5f);
        return NavigationSystem.Build(origin, cellSize, cells, cells, CityBlocks(size, seed), agentRadius);
    }

    /// <summary>
    /// The whole scenario in the scene being built (or the active one): a city 100 units across, a target in
    /// the middle square, and <paramref name="agentCount"/> agents chasing it. Move the target with
    /// <see cref="TargetLap"/> to keep the crowd busy.
    /// </summary>
    public static NavAgent[] BuildCrowd(int agentCount, int seed, out Transform target)
    {
        BuildCity(100, 1f, seed);
        target = new GameObject("Crowd target").transform;
        target.position = TargetLap(0f);
        return SpawnChasers(agentCount, target, seed + 1);
    }

    /// <summary>Where the target of <see cref="BuildCrowd"/> is after <paramref name="seconds"/>: laps of the middle square, one every 20 s.</summary>
    public static Vector3 TargetLap(float seconds)
    {
        float angle = seconds * (2f * MathF.PI / 20f);
        return new Vector3(MathF.Cos(angle) * 7f, 0f, MathF.Sin(angle) * 7f);
    }

    /// <summary>
    /// Creates <paramref name="count"/> agents on random walkable cells of the current grid, each with a
    /// destination setter chasing <paramref name="target"/>.
    /// </summary>
    public static NavAgent[] SpawnChasers(int count, Transform target, int seed, float maxSpeed = 4f)
    {
        var navGrid = NavigationSystem.Current.grid ?? throw new InvalidOperationException("Build the navigation grid before spawning agents.");
        var random = new Random(seed);
        var agents = new NavAgent[count];
        for (int i = 0; i < count; i++)
        {
            int cell;
            do
            {
                cell = random.Next(navGrid.cellCount);
            }
            while (!navGrid.IsWalkable(cell));

            var obj = new GameObject("Chaser " + i);
            obj.transform.position = navGrid.CellCenter(cell);
            var agent = obj.AddComponent<NavAgent>();
            agent.maxSpeed = maxSpeed;
            obj.AddComponent<DestinationSetter>().target = target;
            agents[i] = agent;
        }

        return agents;
    }
}
