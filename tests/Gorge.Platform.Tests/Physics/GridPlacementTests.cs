/*
 * Checks the quick ground-plane test that keeps or turns away a placed box for a query box. The
 * query is first turned into a reach by GridPlacement.Reach, and Overlaps then compares it with
 * the placement. Chosen cases cover touching sides, negative and far coordinates, infinities and
 * NaN, and a random run compares the answer with a plain interval test.
 */
using System.Numerics;
using Gorge.Platform.Physics;

namespace Gorge.Platform.Tests.Physics;

public sealed class GridPlacementTests
{
    // Boxes that overlap or touch on the ground plane are kept, boxes apart are turned away, whatever the sign
    // of their sides; a side that is not a number turns nothing away.
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 1f, 0f, 2f, 1f, true)]
    [InlineData(0f, 0f, 1f, 1f, 1.1f, 0f, 2f, 1f, false)]
    [InlineData(0f, 0f, 1f, 1f, 0.2f, 1f, 0.4f, 2f, true)]
    [InlineData(0f, 0f, 1f, 1f, 0.2f, 1.1f, 0.4f, 2f, false)]
    [InlineData(-3.3f, -7.01f, -3.2f, -7f, -3.25f, -7f, -3.1f, -6.5f, true)]
    [InlineData(-3.3f, -7.01f, -3.2f, -7f, -3.25f, -6.9f, -3.1f, -6.5f, false)]
    [InlineData(2000f, 0f, 2001f, 1f, 1500f, 0f, 1600f, 1f, false)]
    [InlineData(-5000f, 0f, 5000f, 1f, 999f, 0.5f, 999.5f, 0.6f, true)]
    [InlineData(float.NaN, 0f, 1f, 1f, -11f, 0f, -10f, 1f, true)]
    [InlineData(0f, 0f, 1f, 1f, float.NegativeInfinity, 0f, float.PositiveInfinity, 1f, true)]
    public void Ground_boxes_are_kept_when_they_meet_and_turned_away_when_apart(float minX, float minZ, float maxX, float maxZ, float qMinX, float qMinZ, float qMaxX, float qMaxZ, bool kept)
    {
        // Only x and z decide: a query starting at x = 1 touches a box ending at 1 and is kept,
        // while one starting at 1.1 is turned away.
        var placement = new GridPlacement(0, 0, new Vector3(minX, 0f, minZ), new Vector3(maxX, 1f, maxZ));
        var reach = GridPlacement.Reach(new Vector3(qMinX, -1f, qMinZ), new Vector3(qMaxX, 1f, qMaxZ));
        Assert.Equal(kept, placement.Overlaps(reach));
    }

    [Fact]
    public void Random_boxes_are_kept_exactly_when_they_overlap()
    {
        var random = new Random(9);
        for (int i = 0; i < 20000; i++)
        {
            var (min, max) = RandomBox(random);
            var (qMin, qMax) = RandomBox(random);
            // Closed intervals on both axes, so boxes that merely touch count as overlapping.
            bool overlap = min.X <= qMax.X && max.X >= qMin.X && min.Z <= qMax.Z && max.Z >= qMin.Z;
            // The match must be exact both ways. About one pair in ten meets on each axis, so
            // roughly 200 of the 20,000 overlap and the rest test rejection.
            Assert.True(overlap == new GridPlacement(i, 7, min, max).Overlaps(GridPlacement.Reach(qMin, qMax)), $"{min}..{max} against {qMin}..{qMax}");
        }
    }

    /// <summary>
    /// The lower corner lies within -10 to 10 and the sides are 0 to 2 long, so min never exceeds
    /// max and boxes fall on both sides of zero.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) RandomBox(Random random)
    {
        var min = new Vector3((float)(random.NextDouble() * 20) - 10f, 0f, (float)(random.NextDouble() * 20) - 10f);
        var size = new Vector3((float)random.NextDouble() * 2f, 1f, (float)random.NextDouble() * 2f);
        return (min, min + size);
    }
}
