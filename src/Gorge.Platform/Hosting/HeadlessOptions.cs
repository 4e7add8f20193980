using Gorge.Platform.Storage;

namespace Gorge.Platform.Hosting;

/// <summary>Settings of a headless run.</summary>
public sealed record HeadlessOptions
{
    /// <summary>Seed of the game's random generator.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Game seconds per frame.</summary>
    public float DeltaTime { get; init; } = 1f / 60f;

    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;

    /// <summary>The store to use; an in-memory one when null.</summary>
    public PersistentStore? Store { get; init; }

    /// <summary>Rethrow exceptions from components (tests) instead of logging them and going on.</summary>
    public bool RethrowExceptions { get; init; } = true;
}
