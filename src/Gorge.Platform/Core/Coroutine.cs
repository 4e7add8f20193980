namespace Gorge.Platform.Core;

/// <summary>
/// A running coroutine; hand it to <see cref="Behaviour.StopCoroutine"/> or yield it to wait for it. The scheduler
/// reuses its run records, so a handle names one run of one record: once that run is over the handle reads done
/// for good and stops nothing, whatever the record runs next.
/// </summary>
public readonly struct Coroutine : IEquatable<Coroutine>
{
    private readonly CoroutineRun? run;
    private readonly int serial;

    internal Coroutine(CoroutineRun run)
    {
        this.run = run;
        serial = run.Serial;
    }

    /// <summary>True once the routine ended or was stopped.</summary>
    public bool IsDone => run is null || run.Serial != serial || run.IsDone;

    /// <summary>Marks the run this handle names as stopped; does nothing once that run is over.</summary>
    internal void Stop()
    {
        if (!IsDone)
        {
            run!.IsDone = true;
        }
    }

    public bool Equals(Coroutine other) => ReferenceEquals(run, other.run) && serial == other.serial;

    public override bool Equals(object? obj) => obj is Coroutine other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(run, serial);

    public static bool operator ==(Coroutine left, Coroutine right) => left.Equals(right);

    public static bool operator !=(Coroutine left, Coroutine right) => !left.Equals(right);
}
