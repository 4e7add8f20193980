/*
 * Checks two renderers that keep their own state: the trail, which records where its object has
 * been, and the sprite, with its colour, world size and registry of enabled sprites. Trails are
 * tested over stepped frames, including reuse after deactivation and the memory cost of a copy's
 * first flight. The sprite is checked directly, without stepping.
 */
using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Effects;
using Gorge.Platform.Hosting;
using Gorge.Platform.Mathematics;

namespace Gorge.Platform.Tests.Effects;

public sealed class TrailAndSpriteTests
{
    [Fact]
    public void Trail_records_the_path_ends_at_the_object_forgets_old_points_and_starts_empty_from_the_pool()
    {
        var host = new HeadlessHost();
        TrailRenderer? trail = null;
        host.BuildScene("Test", _ =>
        {
            trail = new GameObject("Missile").AddComponent<TrailRenderer>();
            trail.time = 0.5f;
            trail.minVertexDistance = 0.25f;
        });

        for (int i = 0; i < 30; i++)
        {
            // Each frame moves 0.1, so the 0.25 spacing is first reached on the third frame and
            // fixed points lie about 0.3 apart. Three units of trail then hold about ten of them
            // plus the one at the object.
            trail!.transform.position += new Vector3(0.1f, 0f, 0f);
            host.Step();
        }

        // 0.5 s at 6 units per second is 3 units of trail, at least 0.25 apart, the newest at the missile.
        int n = trail!.positionCount;
        Assert.InRange(n, 10, 14);
        Assert.Equal(trail.transform.position, trail.GetPosition(n - 1));
        float length = trail.GetPosition(n - 1).X - trail.GetPosition(0).X;
        Assert.InRange(length, 2.6f, 3.2f);
        // The last point is left out because it sticks to the object and may be closer than the
        // minimum to the one before.
        for (int i = 1; i < n - 1; i++)
        {
            Assert.True(trail.GetPosition(i).X - trail.GetPosition(i - 1).X >= 0.25f - 1e-4f);
        }

        trail.gameObject.SetActive(false);
        // Moved while inactive, as a pool does. Had the old points survived, the trail would
        // streak from x = 3 to x = 50; instead it restarts with a single point.
        trail.transform.position = new Vector3(50f, 0f, 0f);
        trail.gameObject.SetActive(true);
        host.Step();
        Assert.Equal(1, trail.positionCount);
        Assert.Equal(new Vector3(50f, 0f, 0f), trail.GetPosition(0));

        trail.emitting = false;
        // Longer than the 0.5 s trail time, so each point expires, including the one at the
        // object.
        host.StepSeconds(0.6f);
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void A_copy_of_a_trail_records_its_first_flight_without_garbage()
    {
        var host = new HeadlessHost();
        var copies = new List<GameObject>();
        host.BuildScene("Test", _ =>
        {
            // A trail already flying runs the code once before the copies' first flights.
            new GameObject("Flare").AddComponent<TrailRenderer>();
            var missile = new GameObject("Missile");
            missile.AddComponent<TrailRenderer>().minVertexDistance = 0.1f;
            // Switched off before copying, so the copies start inactive and record nothing until
            // their own pass.
            missile.SetActive(false);
            // A first flight happens once per copy, so each measuring pass needs a fresh one.
            for (int i = 0; i < AllocationCount.Passes; i++)
            {
                copies.Add(GameObject.Instantiate(missile));
            }
        });
        host.Step(10);
        var effects = EffectsSystem.Current;

        // Each pass is the first flight of another copy.
        int flown = 0;
        long allocated = AllocationCount.Fewest(
            () =>
            {
                // Activates the next unused copy and hands it to the second delegate, which flies
                // it.
                var copy = copies[flown++];
                copy.SetActive(true);
                return copy;
            },
            copy =>
            {
                for (int i = 0; i < 20; i++)
                {
                    // 0.5 per step is well over the 0.1 spacing, so each of the 20 steps leaves a
                    // point; the check below relies on this to show the trail really recorded.
                    copy.transform.position += new Vector3(0.5f, 0f, 0f);
                    effects.Run(FrameStage.AfterLateUpdate);
                    effects.Run(FrameStage.EndOfFrame);
                }
            });

        // The counter already points past the last copy flown, hence the minus one.
        Assert.Equal(20, copies[flown - 1].GetComponent<TrailRenderer>()!.positionCount);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Sprite_fades_through_its_colour_and_is_listed_while_enabled()
    {
        var host = new HeadlessHost();
        SpriteRenderer? mark = null;
        host.BuildScene("Test", _ =>
        {
            var meteorite = new GameObject("Meteorite");
            mark = new GameObject("Mark", meteorite.transform).AddComponent<SpriteRenderer>();
            mark.alignment = SpriteAlignment.Ground;
            mark.size = new Vector2(4f, 4f);
            mark.color = new Color(1f, 1f, 1f, 0f);
            mark.transform.localScale = new Vector3(2f, 1f, 0.5f);
        });

        mark!.color = mark.color.WithAlpha(1f);
        Assert.Equal(1f, mark.color.a);
        // A ground sprite lies flat, so its height scales with z and not y: 4 x 2 = 8 wide and 4 x
        // 0.5 = 2 deep.
        Assert.Equal(new Vector2(8f, 2f), mark.worldSize);
        Assert.Equal(1, SpriteRenderer.All.Count);
        mark.gameObject.SetActive(false);
        Assert.Equal(0, SpriteRenderer.All.Count);
        // Made active again so that the next check shows disabling the component is enough by
        // itself.
        mark.gameObject.SetActive(true);
        mark.enabled = false;
        Assert.Equal(0, SpriteRenderer.All.Count);
    }
}
