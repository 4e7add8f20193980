using Gorge.Game.Frame;
using Gorge.Platform.Core;
using Gorge.Platform.Navigation;
using Gorge.Platform.Timing;

namespace Gorge.Game.City;

/// <summary>
/// Ambient traffic: every ten seconds frees all destination points and sends each car, with a chance of one
/// half, to a random free point. Within one cycle no two cars are sent to the same point while free ones remain.
/// </summary>
public sealed class CarManager : Singleleton<CarManager>
{
    /// <summary>Seconds between two rounds of new destinations.</summary>
    public const float CycleSeconds = 10f;

    /// <summary>Free destination points.</summary>
    public List<Transform> parkingPos = new();

    /// <summary>The destination setters of the cars this manager steers.</summary>
    public List<DestinationSetter> carAim = new();

    /// <summary>Points handed out since the last reset.</summary>
    public List<Transform> usedParkingPos = new();

    /// <summary>Seconds to the next cycle.</summary>
    public float timer;

    protected override void Start()
    {
        // Every point may be handed out within one cycle: room for all keeps handing them out free of garbage.
        usedParkingPos.EnsureCapacity(parkingPos.Count + usedParkingPos.Count);
        timer = CycleSeconds;
        CarMove();
    }

    protected override void Update()
    {
        timer -= Time.deltaTime;
        if (timer < 0f)
        {
            ResetParking();
            timer = CycleSeconds;
            CarMove();
        }
    }

    /// <summary>Sends each car, on a coin toss, to a fresh point; cars not chosen keep their destination.</summary>
    public void CarMove()
    {
        for (int i = 0; i < carAim.Count; i++)
        {
            var setter = carAim[i];
            if (setter == null || GameRandom.Range(0, 2) != 1)
            {
                continue;
            }

            var point = CreatRandom();
            if (point is not null)
            {
                setter.target = point;
            }
        }
    }

    /// <summary>
    /// Takes a random free point and marks it handed out. When none is free, all points are freed first and the
    /// first one is taken. Null only when the scene has no destination points at all.
    /// </summary>
    public Transform? CreatRandom()
    {
        Transform point;
        if (parkingPos.Count == 0)
        {
            ResetParking();
            if (parkingPos.Count == 0)
            {
                return null;
            }

            point = parkingPos[0];
            parkingPos.RemoveAt(0);
        }
        else
        {
            int index = GameRandom.Range(0, parkingPos.Count);
            point = parkingPos[index];
            parkingPos.RemoveAt(index);
        }

        usedParkingPos.Add(point);
        return point;
    }

    /// <summary>Points the setter's car at a fresh point.</summary>
    public void ExcuteGiveCarAim(DestinationSetter setter)
    {
        var point = CreatRandom();
        if (point is not null)
        {
            setter.target = point;
        }
    }

    /// <summary>Every handed-out point becomes free again, in the order they were taken.</summary>
    public void ResetParking()
    {
        parkingPos.AddRange(usedParkingPos);
        usedParkingPos.Clear();
    }
}
