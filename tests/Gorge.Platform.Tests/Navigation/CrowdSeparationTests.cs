/*
 * Checks how CrowdSeparation pushes overlapping agents apart on the x-z plane and how it finds the
 * agents that block others. Hand-made pairs pin down exact pushes, while seeded crowds compare the
 * bucketed search with a plain loop over all pairs that spells out the expected rule. The last
 * theory compares the combined call with Resolve followed by FindBlockers. Results come back in
 * arrays that the caller allocates, with one entry per agent.
 */
using System.Numerics;
using Gorge.Platform.Navigation;

namespace Gorge.Platform.Tests.Navigation;

public class CrowdSeparationTests
{
    [Fact]
    public void Agents_on_the_same_spot_are_pushed_apart_in_opposite_directions()
    {
        var separation = new CrowdSeparation(Vector2.Zero, new Vector2(10f, 10f), 1f);
        var positions = new[] { new Vector3(5f, 0f, 5f), new Vector3(5f, 0f, 5f) };
        var push = new Vector3[2];

        separation.Resolve(positions, [0.5f, 0.5f], push, 1f);

        // The radii sum to 1 and the distance is 0, so the overlap is 1 and equal bodies move 0.5
        // each. Equal centres give no direction, so only the length and the opposite signs are
        // checked.
        Assert.Equal(0.5f, push[0].Length(), 4);
        Assert.Equal(-push[0], push[1]);
    }

    [Fact]
    public void Bigger_body_gives_way_less_and_the_pair_ends_exactly_touching()
    {
        var separation = new CrowdSeparation(Vector2.Zero, new Vector2(10f, 10f), 1f);
        var positions = new[] { new Vector3(5f, 0f, 5f), new Vector3(6f, 0f, 5f) };
        var push = new Vector3[2];

        separation.Resolve(positions, [1.5f, 0.5f], push, 1f);

        // Overlap 1: the car (radius 1.5) moves a tenth of it, the soldier the rest.
        Assert.Equal(-0.1f, push[0].X, 4);
        // Shares go by squared radius: the car takes 0.25 / (2.25 + 0.25) = 0.1 of the overlap and
        // the soldier 2.25 / 2.5 = 0.9.
        Assert.Equal(0.9f, push[1].X, 4);
        Assert.Equal(2f, (positions[1] + push[1]).X - (positions[0] + push[0]).X, 4);
    }

    [Fact]
    public void Agents_further_apart_than_their_radii_are_left_alone()
    {
        var separation = new CrowdSeparation(Vector2.Zero, new Vector2(10f, 10f), 1f);
        var positions = new[] { new Vector3(1f, 0f, 1f), new Vector3(2.01f, 0f, 1f), new Vector3(1f, 5f, 2.2f) };
        var push = new Vector3[3];

        separation.Resolve(positions, [0.5f, 0.5f, 0.5f], push, 1f);

        // Against radii that sum to 1, the first agent is 1.01 from the second and 1.2 from the
        // third on the ground, so there is no overlap even with height left out.
        Assert.All(push, p => Assert.Equal(Vector3.Zero, p));
    }

    /// <summary>
    /// In the second case two bodies can touch at a distance of almost 3.2 while a bucket is only 1
    /// wide, so the search has to reach past the adjoining buckets.
    /// </summary>
    [Theory]
    [InlineData(31, 0.4f, 0.5f)]
    [InlineData(32, 0.3f, 1.6f)]
    public void Hash_finds_the_same_pushes_as_checking_every_pair(int seed, float minRadius, float maxRadius)
    {
        var random = new Random(seed);
        const int n = 300;
        var positions = new Vector3[n];
        var radii = new float[n];
        for (int i = 0; i < n; i++)
        {
            // Some agents stray off the hashed area; they must still meet their neighbours.
            positions[i] = new Vector3((float)(random.NextDouble() * 24) - 2f, 0f, (float)(random.NextDouble() * 24) - 2f);
            radii[i] = minRadius + ((float)random.NextDouble() * (maxRadius - minRadius));
        }

        var push = new Vector3[n];
        new CrowdSeparation(Vector2.Zero, new Vector2(20f, 20f), 1f).Resolve(positions, radii, push, 0.8f);

        for (int i = 0; i < n; i++)
        {
            var expected = Vector3.Zero;
            for (int j = 0; j < n; j++)
            {
                var d = positions[i] - positions[j];
                d.Y = 0f;
                float dist = d.Length();
                if (j != i && dist < radii[i] + radii[j])
                {
                    // The neighbour's squared radius is on top, so a body gives way more to a big
                    // neighbour than to a small one.
                    float share = radii[j] * radii[j] / ((radii[i] * radii[i]) + (radii[j] * radii[j]));
                    // The 0.8 is the strength given to Resolve. Dividing by dist needs two
                    // separate centres: a pair on the same spot would turn the expected value into
                    // NaN.
                    expected += d / dist * ((radii[i] + radii[j] - dist) * 0.8f * share);
                }
            }

            // Three decimals, because the two sums may add the neighbours in a different order and
            // float addition depends on it.
            Assert.Equal(expected.X, push[i].X, 3);
            Assert.Equal(expected.Z, push[i].Z, 3);
        }
    }

    [Theory]
    [InlineData(41, 0.4f, 0.5f, 1f)]
    [InlineData(42, 0.3f, 1.6f, 1f)]
    [InlineData(43, 0.5f, 0.5f, 0.4f)]
    public void Blockers_are_the_settled_agents_of_the_group_that_touch_and_lead(int seed, float minRadius, float maxRadius, float bucketSize)
    {
        const int n = 400;
        var (positions, radii, groups, remaining, settled) = QueueingCrowd(seed, n, minRadius, maxRadius);
        var separation = new CrowdSeparation(Vector2.Zero, new Vector2(10f, 10f), bucketSize);
        var away = new Vector2[n];
        var contacts = new int[n];
        separation.Resolve(positions, radii, new Vector3[n], 0.5f);
        separation.FindBlockers(positions, radii, groups, remaining, settled, away, contacts);

        int blocked = 0;
        for (int i = 0; i < n; i++)
        {
            int expectedContacts = 0;
            var expectedAway = Vector2.Zero;
            for (int j = 0; j < n; j++)
            {
                var d = new Vector2(positions[i].X - positions[j].X, positions[i].Z - positions[j].Z);
                // Agent j blocks agent i when it is settled, in the same group, has less
                // remaining, and lies within 1.1 times the touching distance. With two radii of
                // 0.5 that means closer than 1.1. A negative group stands for none, so such agents
                // neither block nor are blocked, and equal remaining values block in neither
                // direction.
                if (j != i && groups[i] >= 0 && groups[j] == groups[i] && settled[j] && remaining[j] < remaining[i]
                    && d.Length() < (radii[i] + radii[j]) * 1.1f)
                {
                    expectedContacts++;
                    // Unit vectors are summed, not averaged, so the length can grow up to the
                    // number of contacts, and blockers on opposite sides cancel out.
                    expectedAway += Vector2.Normalize(d);
                }
            }

            blocked += expectedContacts > 0 ? 1 : 0;
            Assert.Equal(expectedContacts, contacts[i]);
            Assert.Equal(expectedAway.X, away[i].X, 3);
            Assert.Equal(expectedAway.Y, away[i].Y, 3);
        }

        // The loop above would also pass if nobody were blocked, so more than 40 of the 400 agents
        // must have a contact.
        Assert.True(blocked > n / 10, $"only {blocked} agents are blocked: the crowd is too thin to show anything");
    }

    [Theory]
    [InlineData(51, 0.4f, 0.5f, 1f, false)]
    [InlineData(52, 0.3f, 1.6f, 1f, false)]
    [InlineData(53, 0.5f, 0.5f, 0.4f, false)]
    [InlineData(54, 0.4f, 0.5f, 1f, true)]
    public void One_walk_for_push_and_blockers_gives_what_the_two_walks_give_to_the_last_bit(int seed, float minRadius, float maxRadius, float bucketSize, bool oneNotANumber)
    {
        const int n = 400;
        var (positions, radii, groups, remaining, settled) = QueueingCrowd(seed, n, minRadius, maxRadius);
        // Agents 1, 51, 101 and so on up to 351 are put on top of their predecessor.
        for (int i = 1; i < n; i += 50)
        {
            // Pairs on the very same spot.
            positions[i] = positions[i - 1];
        }

        if (oneNotANumber)
        {
            // Comparisons with NaN are false, so a test written as "less than" and one written as
            // "not greater" would part ways here; both routes have to treat this agent alike.
            positions[7] = new Vector3(float.NaN, 0f, 3f);
        }

        var separation = new CrowdSeparation(Vector2.Zero, new Vector2(10f, 10f), bucketSize);
        var push = new Vector3[n];
        var away = new Vector2[n];
        var contacts = new int[n];
        separation.Resolve(positions, radii, push, 0.5f);
        separation.FindBlockers(positions, radii, groups, remaining, settled, away, contacts);

        var onePush = new Vector3[n];
        var oneAway = new Vector2[n];
        var oneContacts = new int[n];
        // Runs on the same instance as the two calls above but writes to fresh arrays, so nothing
        // left over from those calls may change the outcome.
        separation.ResolveAndFindBlockers(positions, radii, onePush, 0.5f, groups, remaining, settled, oneAway, oneContacts);

        // There is no tolerance here: adding the same shares in another order could already change
        // the last bit and fail.
        Assert.Equal(push, onePush);
        Assert.Equal(away, oneAway);
        Assert.Equal(contacts, oneContacts);
    }

    // A packed crowd (as round a chased target), some of it off the hashed area, in groups, some settled.
    private static (Vector3[] Positions, float[] Radii, int[] Groups, float[] Remaining, bool[] Settled) QueueingCrowd(int seed, int n, float minRadius, float maxRadius)
    {
        // The crowd depends on the seed and on the order of the draws, so adding or moving a draw
        // in the loop changes the crowd of each case.
        var random = new Random(seed);
        var positions = new Vector3[n];
        var radii = new float[n];
        var groups = new int[n];
        var remaining = new float[n];
        var settled = new bool[n];
        for (int i = 0; i < n; i++)
        {
            // Coordinates run from -2 to 12, while the callers hash an area from 0 to 10.
            positions[i] = new Vector3((float)(random.NextDouble() * 14) - 2f, 0f, (float)(random.NextDouble() * 14) - 2f);
            radii[i] = minRadius + ((float)random.NextDouble() * (maxRadius - minRadius));
            // Gives -1, 0 or 1: no group, or one of two groups.
            groups[i] = random.Next(3) - 1;
            remaining[i] = (float)random.NextDouble() * 10f;
            settled[i] = random.Next(2) == 0;
        }

        return (positions, radii, groups, remaining, settled);
    }
}
