using Gorge.Platform.Core;
using Gorge.Platform.Timing;

namespace Gorge.Game.Frame;

/// <summary>
/// Counters of one run of the program, kept across scene reloads ("Again") and emptied with the engine:
/// spawns, swallows and blasts by enemy kind, soldier waves, panel pushes, deaths. Hosts and the autoplay bot read
/// them; the game only adds to them.
/// </summary>
public sealed class GameStats
{
    private static GameStats current = new();

    private const int PanelKinds = 8;

    private readonly int[] spawned = new int[KindCount];
    private readonly int[] swallowed = new int[KindCount];
    private readonly int[] blasted = new int[KindCount];
    private readonly int[] fired = new int[FireKindCount];
    // A wave comes every few seconds of play: room for hours of them, so a wave in play copies no list.
    private readonly List<WaveRecord> waves = new(1024);
    // Room for every panel of the game, so that the first game-over panel of a run copies no table.
    private readonly Dictionary<string, int> panelPushes = new(PanelKinds, StringComparer.Ordinal);

    static GameStats()
    {
        Engine.Resetting += static () => current = new GameStats();
    }

    /// <summary>Number of enemy kinds.</summary>
    public const int KindCount = 5;

    /// <summary>Number of <see cref="FireKind"/> values.</summary>
    public const int FireKindCount = 8;

    /// <summary>The counters of the running engine.</summary>
    public static GameStats Current => current;

    /// <summary>Raised when an enemy enters play.</summary>
    public event Action<EnemyKind>? Spawned;

    /// <summary>Raised when an enemy is swallowed or drawn into a hole.</summary>
    public event Action<EnemyKind>? Swallowed;

    /// <summary>Raised for every soldier wave.</summary>
    public event Action<WaveRecord>? WaveSpawned;

    /// <summary>Raised with the panel name at every accepted push.</summary>
    public event Action<string>? PanelPushed;

    /// <summary>Raised when the character dies.</summary>
    public event Action? Died;

    public int deaths { get; private set; }

    /// <summary>Game seconds since the engine started (scaled time: the level-up pause does not count).</summary>
    public static float GameSeconds => Time.time;

    public IReadOnlyList<WaveRecord> Waves => waves;

    public IReadOnlyDictionary<string, int> PanelPushes => panelPushes;

    public int SpawnedCount(EnemyKind kind) => spawned[(int)kind];

    public int SwallowedCount(EnemyKind kind) => swallowed[(int)kind];

    /// <summary>Enemies of <paramref name="kind"/> a blast took out of the fight (a blasted soldier is then swallowed as well).</summary>
    public int BlastedCount(EnemyKind kind) => blasted[(int)kind];

    /// <summary>Shots fired (and shield raises and breaks) of <paramref name="kind"/>.</summary>
    public int FiredCount(FireKind kind) => fired[(int)kind];

    /// <summary>Enemy hits the raised shield absorbed.</summary>
    public int hitsAbsorbed { get; private set; }

    /// <summary>Enemy hits that reached the character.</summary>
    public int hitsTaken { get; private set; }

    internal void CountFired(FireKind kind) => fired[(int)kind]++;

    internal void CountHit(bool taken)
    {
        if (taken)
        {
            hitsTaken++;
        }
        else
        {
            hitsAbsorbed++;
        }
    }

    internal void CountSpawn(EnemyKind kind)
    {
        spawned[(int)kind]++;
        Spawned?.Invoke(kind);
    }

    internal void CountSwallow(EnemyKind kind)
    {
        swallowed[(int)kind]++;
        Swallowed?.Invoke(kind);
    }

    internal void CountBlast(EnemyKind kind) => blasted[(int)kind]++;

    internal void CountWave(int size, int level)
    {
        var record = new WaveRecord(Time.time, size, level);
        waves.Add(record);
        WaveSpawned?.Invoke(record);
    }

    internal void CountPanel(string name)
    {
        panelPushes[name] = panelPushes.TryGetValue(name, out int n) ? n + 1 : 1;
        PanelPushed?.Invoke(name);
    }

    internal void CountDeath()
    {
        deaths++;
        Died?.Invoke();
    }
}
