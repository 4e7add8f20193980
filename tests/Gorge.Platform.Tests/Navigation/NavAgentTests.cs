/*
 * Runs navigation agents through simulated frames and checks where they end up. Most tests build a
 * scene with a grid through BuildField, add agents and targets, then step the host until an agent
 * reports reachedEndOfPath or a frame limit runs out. A destination is set by the test itself or
 * by a DestinationSetter that follows a target transform, and a crowd chasing one target shares a
 * flow field. The grid, the agent list and the flow fields are reached through the static
 * NavigationSystem.Current, and loading a scene drops the old grid, so the scene has to be built
 * before the agents are added.
 */
using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Navigation;
using Gorge.Platform.Timing;

namespace Gorge.Platform.Tests.Navigation;

public sealed class NavAgentTests
{
    // A 30 x 20 field of unit cells with a wall across the middle that leaves a gap at the top (z > 16).
    private static readonly ObstacleFootprint[] Wall = [new ObstacleFootprint(new Vector3(15f, 0f, 7f), new Vector2(2f, 14f))];

    /// <summary>
    /// xUnit creates a new instance of this class for each test, so each one starts with a host of
    /// its own.
    /// </summary>
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Builds the grid as part of a new scene, which makes it the current one for the agents, and
    /// also returns it for direct checks. BuildScene runs the callback before it returns, so grid
    /// is set by then.
    /// </summary>
    private NavGrid BuildField(params ObstacleFootprint[] obstacles)
    {
        NavGrid? grid = null;
        host.BuildScene("Navigation", _ => grid = NavigationSystem.Build(Vector3.Zero, 1f, 30, 20, obstacles, 0.5f).grid);
        return grid!;
    }

    /// <summary>
    /// The position is set before NavAgent is added, so the agent does not exist at the origin even
    /// for a moment.
    /// </summary>
    private static NavAgent Agent(string name, Vector3 position, float maxSpeed = 5f)
    {
        var obj = new GameObject(name);
        obj.transform.position = position;
        var agent = obj.AddComponent<NavAgent>();
        agent.maxSpeed = maxSpeed;
        return agent;
    }

    private static Transform Target(Vector3 position)
    {
        var t = new GameObject("Target").transform;
        t.position = position;
        return t;
    }

    [Fact]
    public void Agent_walks_around_the_wall_to_its_destination_and_stops_there()
    {
        // The wall covers x 14 to 16 and z 0 to 14 in a field 20 deep. Start and goal both lie
        // near z 4.5 on opposite sides, so the straight line is blocked and the way leads round
        // the end of the wall.
        var grid = BuildField(Wall);
        var agent = Agent("Soldier", new Vector3(5.5f, 0f, 4.5f));
        var goal = new Vector3(25.2f, 0f, 4.7f);
        agent.destination = goal;

        float closestToWall = float.MaxValue;
        bool arrived = host.StepUntil(
            () =>
            {
                var p = agent.transform.position;
                // Placed inside the stop condition, this covers positions along the way and not
                // just the last one.
                Assert.True(grid.IsWalkable(p), $"agent stepped onto a blocked cell at {p}");
                closestToWall = MathF.Min(closestToWall, MathF.Abs(p.X - 15f) + (p.Z < 14f ? 0f : 100f));
                return agent.reachedEndOfPath;
            },
            maxFrames: 600);

        Assert.True(arrived);
        Assert.True(Vector3.Distance(agent.transform.position, goal) <= agent.stoppingDistance + 0.01f);
        // Thirty more frames show that the agent stays at rest and keeps its flag instead of
        // drifting off after arrival.
        host.Step(30);
        Assert.True(agent.velocity.Length() < 0.01f);
        Assert.True(agent.reachedEndOfPath);
        // A lone agent with a fixed destination plans its own path; flow fields are for targets
        // shared by several agents.
        Assert.False(agent.isFollowingFlowField);
    }

    [Fact]
    public void Agent_turns_toward_where_it_walks_at_its_rotation_speed()
    {
        BuildField();
        var agent = Agent("Soldier", new Vector3(5.5f, 0f, 10.5f));
        agent.rotationSpeed = 90f;
        agent.destination = new Vector3(25.5f, 0f, 10.5f); // along +x: a quarter turn from the start facing (+z)

        host.Step(30); // half a second: 45 degrees at most
        float yaw = agent.transform.eulerAngles.Y;
        // The upper bound fails an agent that snaps straight to its heading of 90 degrees, the
        // lower one an agent that turns too slowly or starts late.
        Assert.InRange(yaw, 40f, 46f);

        host.Step(60);
        // In the 90 frames so far the agent could have turned 135 degrees, so the turn has to stop
        // at the heading and not run past it.
        Assert.InRange(agent.transform.eulerAngles.Y, 89f, 91f);
    }

    [Fact]
    public void Destination_behind_a_closed_wall_is_approached_as_far_as_the_wall_allows()
    {
        // Runs from z 0 to 20, the full depth of the field, so no way round exists.
        var closed = new[] { new ObstacleFootprint(new Vector3(15f, 0f, 10f), new Vector2(2f, 20f)) };
        var grid = BuildField(closed);
        var agent = Agent("Soldier", new Vector3(5.5f, 0f, 10.5f));
        agent.destination = new Vector3(25.5f, 0f, 10.5f);

        // The flag also goes up at the end of a path that stops short. It says that the agent has
        // gone as far as it can, not that it stands on its destination.
        bool arrived = host.StepUntil(() => agent.reachedEndOfPath, 600);

        Assert.True(arrived);
        var p = agent.transform.position;
        Assert.True(grid.IsWalkable(p));
        // The wall begins at x 14, so the agent has to end on the near side and within two units
        // of it.
        Assert.InRange(p.X, 12f, 14f);
    }

    [Fact]
    public void Moving_target_is_followed_to_its_new_place_behind_the_wall()
    {
        BuildField(Wall);
        var target = Target(new Vector3(8.5f, 0f, 3.5f));
        var agent = Agent("Car", new Vector3(3.5f, 0f, 3.5f));
        agent.gameObject.AddComponent<DestinationSetter>().target = target;

        Assert.True(host.StepUntil(() => agent.reachedEndOfPath, 300));
        var firstPlanEnd = agent.path[^1];

        target.position = new Vector3(24.5f, 0f, 3.5f);
        host.Step();
        // A single frame after the target's move, the old arrival must be gone and the path must
        // end elsewhere. Otherwise the wait below could end at once on the flag from the first
        // trip.
        Assert.False(agent.reachedEndOfPath);
        Assert.NotEqual(firstPlanEnd, agent.path[^1]);

        Assert.True(host.StepUntil(() => agent.reachedEndOfPath, 900));
        Assert.True(Vector3.Distance(agent.transform.position, target.position) <= agent.stoppingDistance + 0.01f);
    }

    [Fact]
    public void Height_offset_raises_the_destination_for_flying_agents_and_ground_agents_fall_to_the_ground()
    {
        BuildField(Wall);
        var target = Target(new Vector3(25.5f, 0f, 5.5f));
        var helicopter = Agent("Helicopter", new Vector3(5.5f, 12f, 5.5f));
        helicopter.isFlying = true;
        var setter = helicopter.gameObject.AddComponent<DestinationSetter>();
        setter.target = target;
        // The offset is added to the target's height of 0, so the helicopter sinks from 12 to 8 on
        // its way, and its destination reads (25.5, 8, 5.5).
        setter.heightOffset = 8f;
        var soldier = Agent("Soldier", new Vector3(5.5f, 3f, 8.5f));
        soldier.destination = target.position;

        host.StepSeconds(1f);
        // The soldier starts at y 3 without the flying flag. After one second it has to stand at
        // exactly 0, with no tolerance.
        Assert.Equal(0f, soldier.transform.position.Y);

        Assert.True(host.StepUntil(() => helicopter.reachedEndOfPath, 900));
        Assert.Equal(8f, helicopter.transform.position.Y, 3);
        Assert.Equal(new Vector3(25.5f, 8f, 5.5f), helicopter.destination);
    }

    [Fact]
    public void Disabled_agent_stops_at_once_clears_its_flag_and_resumes_when_enabled()
    {
        BuildField();
        var agent = Agent("Soldier", new Vector3(2.5f, 0f, 10.5f));
        agent.destination = new Vector3(4.5f, 0f, 10.5f);
        Assert.True(host.StepUntil(() => agent.reachedEndOfPath, 120));

        // The first trip has set the flag; this far destination gets the agent moving again, so
        // that disabling it catches it at speed.
        agent.destination = new Vector3(27.5f, 0f, 10.5f);
        host.Step(20);
        Assert.True(agent.velocity.Length() > 1f);

        agent.enabled = false;
        // No frame runs between disabling and these checks, so the flag and the velocity must be
        // cleared by the time the assignment returns.
        Assert.False(agent.reachedEndOfPath);
        Assert.Equal(Vector3.Zero, agent.velocity);
        var stoppedAt = agent.transform.position;
        host.Step(30);
        Assert.Equal(stoppedAt, agent.transform.position);
        Assert.DoesNotContain(agent, NavigationSystem.Current.agents);

        agent.enabled = true;
        // The destination is not set again here, so it has to survive the time the agent was
        // disabled.
        Assert.True(host.StepUntil(() => agent.reachedEndOfPath, 600));
        Assert.InRange(agent.transform.position.X, 27.2f, 27.8f);
    }

    [Fact]
    public void Deactivated_object_leaves_the_system_and_reached_flag_clears()
    {
        BuildField();
        var agent = Agent("Soldier", new Vector3(2.5f, 0f, 10.5f));
        agent.destination = new Vector3(2.6f, 0f, 10.5f);
        // The destination is only 0.1 away, which is close enough to count as reached after a
        // single frame.
        host.Step();
        Assert.True(agent.reachedEndOfPath);

        agent.gameObject.SetActive(false);

        // Switching off the whole object works like disabling the component: flag and registration
        // are gone at once, without a frame in between.
        Assert.False(agent.reachedEndOfPath);
        Assert.Empty(NavigationSystem.Current.agents);
    }

    [Fact]
    public void Nothing_moves_while_time_is_stopped()
    {
        BuildField();
        var agent = Agent("Soldier", new Vector3(2.5f, 0f, 10.5f));
        agent.destination = new Vector3(27.5f, 0f, 10.5f);
        host.Step(10);
        var before = agent.transform.position;

        // The scale is static and outlives a single step, so it goes back to 1 below before
        // movement is checked again. Frames still run at scale 0, but no time passes in them.
        Time.timeScale = 0f;
        host.Step(60);

        Assert.Equal(before, agent.transform.position);
        Time.timeScale = 1f;
        host.Step();
        Assert.NotEqual(before, agent.transform.position);
    }

    [Fact]
    public void Crowd_chasing_one_target_shares_a_flow_field_and_does_not_stack()
    {
        BuildField(Wall);
        var target = Target(new Vector3(25.5f, 0f, 8.5f));
        var agents = new List<NavAgent>();
        // i % 5 and i / 5 lay out 5 columns and 8 rows only 0.1 apart, so the bodies start out
        // stacked and have to spread on the way.
        for (int i = 0; i < 40; i++)
        {
            // All start in a tight clump on the far side of the wall.
            var agent = Agent("Soldier " + i, new Vector3(3f + (i % 5 * 0.1f), 0f, 8f + (i / 5 * 0.1f)));
            agent.gameObject.AddComponent<DestinationSetter>().target = target;
            agents.Add(agent);
        }

        host.StepSeconds(15f);

        var grid = NavigationSystem.Current.grid!;
        float minDistance = float.MaxValue;
        for (int i = 0; i < agents.Count; i++)
        {
            var p = agents[i].transform.position;
            Assert.True(grid.IsWalkable(p));
            Assert.True(agents[i].isFollowingFlowField, $"{agents[i].name} at {p} plans its own path");
            // Forty bodies cannot all stand on one point, so an agent has to count as arrived when
            // it stops in the crowd round the target. The check below allows it to be up to 6
            // units away.
            Assert.True(agents[i].reachedEndOfPath, $"{agents[i].name} did not arrive");
            Assert.True(Vector3.Distance(p, target.position) < 6f);
            for (int j = i + 1; j < agents.Count; j++)
            {
                var d = p - agents[j].transform.position;
                // Measures on the ground plane, so a difference in height could not hide a stack.
                minDistance = MathF.Min(minDistance, new Vector2(d.X, d.Z).Length());
            }
        }

        // Radius 0.5 each: bodies may touch but not stack.
        Assert.True(minDistance > 0.85f, $"closest pair {minDistance}");
        // Forty agents over 15 seconds cost a single compute, because neither the target nor the
        // grid changes.
        Assert.Equal(1, NavigationSystem.Current.flowFields!.computeCount);
    }

    [Fact]
    public void Shared_flow_field_is_recomputed_only_when_the_target_changes_cell()
    {
        BuildField(Wall);
        var target = Target(new Vector3(25.1f, 0f, 8.1f));
        for (int i = 0; i < 5; i++)
        {
            Agent("Soldier " + i, new Vector3(3.5f, 0f, 3.5f + (i * 2f))).gameObject.AddComponent<DestinationSetter>().target = target;
        }

        var flows = NavigationSystem.Current.flowFields!;
        for (int frame = 0; frame < 80; frame++)
        {
            // x runs from 25.1 to 25.8 and z from 8.1 to 8.7, so the target changes place with
            // each frame but stays in cell (25, 8).
            target.position = new Vector3(25.1f + (frame % 8 * 0.1f), 0f, 8.1f + (frame % 5 * 0.15f));
            host.Step();
        }

        Assert.Equal(1, flows.computeCount);

        target.position = new Vector3(12.5f, 0f, 17.5f);
        // The target now lies in another cell, which is worth one more compute; only one of these
        // five frames may do it.
        host.Step(5);
        Assert.Equal(2, flows.computeCount);
        Assert.Equal(flows.grid.CellIndexAt(target.position), flows.Peek(target)!.targetCell);
    }

    [Fact]
    public void Field_of_a_target_nobody_chases_any_more_is_dropped()
    {
        BuildField();
        var player = Target(new Vector3(25.5f, 0f, 10.5f));
        var waypoint = Target(new Vector3(5.5f, 0f, 10.5f));
        var setters = new List<DestinationSetter>();
        for (int i = 0; i < 4; i++)
        {
            var setter = Agent("Soldier " + i, new Vector3(15.5f, 0f, 2.5f + (i * 3f))).gameObject.AddComponent<DestinationSetter>();
            setter.target = i < 2 ? player : waypoint;
            setters.Add(setter);
        }

        // Makes two agents enough for a shared field. With two on each target, both fields exist
        // after one step.
        NavigationSystem.Current.flowFieldThreshold = 2;
        host.Step();
        var flows = NavigationSystem.Current.flowFields!;
        Assert.Equal(2, flows.count);

        foreach (var setter in setters)
        {
            // From here on nobody asks for the waypoint's field, but it is kept until it has gone
            // unused for long enough.
            setter.target = player;
        }

        // Two frames beyond staleFrames take the unused field past its limit, while the player's
        // field is used throughout and stays.
        host.Step(flows.staleFrames + 2);
        Assert.Equal(1, flows.count);
        Assert.Null(flows.Peek(waypoint));
    }

    [Fact]
    public void Cloned_agent_drives_with_its_own_setter_and_path()
    {
        BuildField(Wall);
        var target = Target(new Vector3(25.5f, 0f, 4.5f));
        var template = GameObject.CreateTemplate("SoldierTemplate");
        var templateAgent = template.AddComponent<NavAgent>();
        templateAgent.maxSpeed = 6f;
        template.AddComponent<DestinationSetter>().target = target;

        // The clones start on the same side of the wall but at z 3.5 and 12.5, so each needs a way
        // of its own.
        var first = GameObject.Instantiate(template, new Vector3(3.5f, 0f, 3.5f), Quaternion.Identity).GetComponent<NavAgent>()!;
        var second = GameObject.Instantiate(template, new Vector3(3.5f, 0f, 12.5f), Quaternion.Identity).GetComponent<NavAgent>()!;

        Assert.Equal(6f, first.maxSpeed);
        Assert.True(host.StepUntil(() => first.reachedEndOfPath && second.reachedEndOfPath, 900));
        // With one list between them, planning for one clone would overwrite the way of the other.
        Assert.NotSame(first.path, second.path);
        // Two and not three: the template itself does not take part in navigation, only its clones
        // do.
        Assert.Equal(2, NavigationSystem.Current.agents.Count);
    }

    [Fact]
    public void Loading_another_scene_drops_the_grid()
    {
        BuildField(Wall);
        Assert.NotNull(NavigationSystem.Current.grid);

        host.BuildScene("Other", _ => Agent("Walker", new Vector3(1f, 0f, 1f)).destination = new Vector3(5f, 0f, 1f));
        // At the helper's default top speed of 5, the 4 units take 0.8 s, so one second of frames
        // leaves a little to spare for arriving.
        host.Step(60);

        Assert.Null(NavigationSystem.Current.grid);
        var walker = NavigationSystem.Current.agents[0];
        Assert.True(walker.reachedEndOfPath); // straight across, with no grid to plan on
    }

    [Fact]
    public void Agent_spawned_inside_a_building_walks_out_and_on_to_its_destination()
    {
        var block = new ObstacleFootprint(new Vector3(10f, 0f, 10f), new Vector2(6f, 6f));
        var grid = BuildField(block);
        // The block covers 7 to 13 on both axes, so the agent starts deep inside blocked cells and
        // has to leave them before a normal path can begin.
        var agent = Agent("Soldier", new Vector3(10.2f, 0f, 9.7f));
        agent.destination = new Vector3(25.5f, 0f, 10.5f);

        host.StepSeconds(1f);
        // The nearest edge, at z 7, is 2.7 away, which a top speed of 5 can cover within the
        // second.
        Assert.True(grid.IsWalkable(agent.transform.position));

        Assert.True(host.StepUntil(() => agent.reachedEndOfPath, 600));
        Assert.True(grid.IsWalkable(agent.transform.position));
    }

    [Fact]
    public void Same_crowd_run_twice_ends_in_the_same_places()
    {
        // Each run makes its own host and scene, so anything carried over from the first through
        // static state would show up as a difference in the second.
        static Vector3[] Run()
        {
            var run = new HeadlessHost();
            NavAgent[] crowd = [];
            Transform target = null!;
            run.BuildScene("Crowd", _ => crowd = CrowdScenario.BuildCrowd(80, seed: 9, out target));
            for (int frame = 0; frame < 240; frame++)
            {
                // The target's place follows from the frame number and not from a clock, so both
                // runs chase the same lap.
                target.position = CrowdScenario.TargetLap(frame / 60f);
                run.Step();
            }

            return Array.ConvertAll(crowd, a => a.transform.position);
        }

        var first = Run();
        var second = Run();

        // Compares without tolerance, so even a changed order of agents or float additions could
        // fail it.
        Assert.Equal(first, second);
        // Two runs that leave the agents heaped on one spot would also match, so the first two
        // must stand apart.
        Assert.NotEqual(first[0], first[1]);
    }

    [Fact]
    public void Stepping_a_crowd_allocates_nothing()
    {
        // This test builds no scene and calls navigation.Step itself, so it first clears the
        // static engine state and then measures navigation alone.
        Engine.Reset();
        var navigation = CrowdScenario.BuildCity(100, 1f, seed: 3);
        var target = Target(new Vector3(0.5f, 0f, 0.5f));
        CrowdScenario.SpawnChasers(300, target, seed: 4);
        // Besides the 300 chasers of one target, this adds an agent with a fixed destination, so
        // the measured steps cover both ways of being led.
        var lone = Agent("Car", new Vector3(-40f, 0f, -40f));
        lone.destination = new Vector3(40f, 0f, 40f);
        // Two seconds of warm-up let lists and buffers that grow on first use reach their size
        // before allocations are counted.
        for (int i = 0; i < 120; i++)
        {
            navigation.Step(1f / 60f);
        }

        long allocated = AllocationCount.Fewest(() =>
        {
            for (int i = 0; i < 120; i++)
            {
                // The target goes almost once round a circle of radius 5 in the 120 steps, so
                // following a moving target is part of what must not allocate.
                target.position = new Vector3(MathF.Cos(i * 0.05f) * 5f, 0f, MathF.Sin(i * 0.05f) * 5f);
                navigation.Step(1f / 60f);
            }
        });

        Assert.Equal(0, allocated);
    }
}
