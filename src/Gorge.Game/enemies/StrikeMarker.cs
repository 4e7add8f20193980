using System.Numerics;
using Gorge.Game.Frame;
using Gorge.Game.Player;
using Gorge.Platform.Core;
using Gorge.Platform.Physics;
using Gorge.Platform.Tweening;

namespace Gorge.Game.Enemies;

/// <summary>
/// The strike marker the flying vehicles share (the game manager's <c>pointOfMissile</c>): raised on the ground
/// under the creature when an attack begins in range, taken down after the last missile.
/// </summary>
public static class StrikeMarker
{
    /// <summary>Seconds from a volley's last missile to the marker's going down.</summary>
    public const float TakeDownDelay = 3f;

    private const int RangeHitRoom = 16;

    private static Collider[]? rangeHits;

    /// <summary>Makes the range query's buffer with the city's pools, so that the first attack of a game makes none.</summary>
    public static void MakeAhead() => rangeHits ??= new Collider[RangeHitRoom];

    /// <summary>Grows (or shrinks) <paramref name="marker"/> to <paramref name="scale"/> over 0.5 s, switching it on first when it grows.</summary>
    public static void ScaleTo(Transform? marker, float scale)
    {
        if (marker == null)
        {
            return;
        }

        if (scale > 0f && !marker.gameObject.activeSelf)
        {
            marker.gameObject.SetActive(true);
        }

        marker.DOScale(new Vector3(scale), 0.5f).SetEase(Ease.OutBack);
    }

    /// <summary>
    /// When the creature is within <paramref name="range"/> of <paramref name="from"/>:
    /// grows <paramref name="marker"/> to <paramref name="markScale"/>, sets it on the ground under the creature and
    /// gives the creature's position as <paramref name="spot"/>. False, with nothing marked, otherwise.
    /// </summary>
    public static bool MarkCreature(Transform from, float range, PlayerBehavior? player, Transform? marker, float markScale, out Vector3 spot)
    {
        spot = default;
        var hits = rangeHits ??= new Collider[RangeHitRoom];
        if (player == null || ToolsContainer.OverSphere(GameLayerMasks.Player, range, from, hits) <= 0)
        {
            return false;
        }

        Array.Clear(hits);
        ScaleTo(marker, markScale);
        spot = player.transform.position;
        if (marker != null)
        {
            marker.position = new Vector3(spot.X, 0.1f, spot.Z);
        }

        return true;
    }
}
