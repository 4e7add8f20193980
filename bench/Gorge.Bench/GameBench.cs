using System.Globalization;
using System.Numerics;
using Gorge.Game.Content;
using Gorge.Game.Enemies;
using Gorge.Game.Frame;
using Gorge.Game.Skills;
using Gorge.Platform.Core;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Hosting;
using Gorge.Platform.Physics;
using Gorge.Platform.Scenes;

namespace Gorge.Bench;

/// <summary>
/// A frame of the city with a crowd of soldiers: <c>game --soldiers 200 [--frames 600] [--warmup 600]</c>.
/// The creature walks a circle with the joystick and swallows what it reaches; every swallowed soldier is
/// replaced from the pool, so the crowd stays at its size. Waves are paused so the count is the bench's.
/// <c>--skills max</c> first picks every skill up to its cap (level 6), so missiles, bullets, holes, meteorites
/// and the shield fire through the measured frames as well.
/// </summary>
public static class GameBench
{
    /// <summary>Raised when the warm-up is over and the measured frames begin (for allocation probes).</summary>
    public static event Action? MeasureStarted;

    public static int Run(string[] args)
    {
        int soldiers = BenchOptions.Int(args, "--soldiers", 200);
        int frames = BenchOptions.Int(args, "--frames", 600);
        int warmup = BenchOptions.Int(args, "--warmup", -1);
        bool swallow = true;
        bool walk = true;
        bool skillsMax = BenchOptions.Text(args, "--skills") == "max";

        // The pools only reach their size once the crowd has been swallowed and refilled for a while (bullets,
        // blood and swallow effects peak late) and, with every skill firing, each skill has gone round a few times.
        if (warmup < 0)
        {
            warmup = skillsMax ? 3600 : 3000;
        }

        foreach (var arg in args)
        {
            // Variants that leave out one part of the frame, to see what it costs.
            swallow &= arg != "--no-swallow";
            walk &= arg != "--no-walk";
        }

        Log.WriteToConsole = false;
        var host = new HeadlessHost(new HeadlessOptions { Seed = 7, RethrowExceptions = false });
        GameContent.Register();
        host.LoadScene(GameContent.MainSceneName);
        host.Step();

        var enemies = EnemyManager.Instance!;
        var pool = PoolManager.Instance!;
        var player = GameManager.Instance!.playerBehavior!;
        enemies.activeCreat = false;

        // Experience would open the level-up panel and stop the clock; the bench measures play, not the panel.
        player.maxExp = int.MaxValue;
        var template = Resources.Load(SoldierTemplate.ResourcePath)!;
        if (!swallow)
        {
            player.IsActive = false;
        }

        if (skillsMax)
        {
            MaxSkills(SkillManager.Instance!);
        }

        var crowd = new Crowd(enemies, pool, template, soldiers);
        crowd.Fill();

        var center = new Vector2(270f, 480f);
        host.Input.SetPointer(center, walk);
        host.Step();
        int frame = 0;
        void StepOnce()
        {
            // The finger circles 40 pixels around the touch-down point: the creature walks in circles.
            float a = frame++ * 0.02f;
            host.Input.MovePointer(center + new Vector2(MathF.Cos(a) * 40f, MathF.Sin(a) * 40f));
            host.Step();
            crowd.Fill();

            // The soldiers shoot back; the bench keeps the creature alive so the crowd keeps playing.
            if (player.blood < 50)
            {
                player.Blood = 100;
            }
        }

        for (int i = 0; i < warmup; i++)
        {
            StepOnce();
        }

        MeasureStarted?.Invoke();
        var physics = Engine.GetModule<PhysicsWorld>();
        physics.Timings = default;
        var stats = new FrameCostRecorder();
        Action measured = StepOnce;
        for (int i = 0; i < frames; i++)
        {
            stats.Measure(measured);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"game: physics {physics.Timings.Describe()}; {physics.DescribeWorld()}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"game: soldiers={crowd.Alive}{(skillsMax ? " skills=max" : "")} median_ms={stats.Median:0.000} p99_ms={stats.P99:0.000} alloc_bytes_per_frame={stats.AllocatedBytesPerFrame}"));
        return Engine.ExceptionCount == 0 ? 0 : 1;
    }

    /// <summary>Picks every skill until the manager refuses (level 6; Bigger too, which grows the creature).</summary>
    private static void MaxSkills(SkillManager skills)
    {
        for (int pick = 0; pick < 6; pick++)
        {
            skills.MissileUp();
            skills.BulletUp();
            skills.MetoriteUp();
            skills.ShieldUp();
            skills.HoleUp();
            skills.BiggerUp();
        }
    }

    /// <summary>Keeps a number of soldiers in play around the creature, taken from the pool.</summary>
    private sealed class Crowd(EnemyManager enemies, PoolManager pool, GameObject template, int size)
    {
        private int ring;

        public int Alive => enemies.ActiveSoldierCount;

        public void Fill()
        {
            int missing = size - enemies.ActiveSoldierCount;
            var centre = enemies.playerBehavior!.transform.position;
            for (int i = 0; i < missing; i++)
            {
                float a = ring++ * 2.39996f;
                float r = 12f + (ring % 7 * 2.5f);
                var at = new Vector3(centre.X + (MathF.Cos(a) * r), 0.1f, centre.Z + (MathF.Sin(a) * r));
                var soldier = pool.CreatItem(PoolCategories.Soldier, template, enemies.enemyContainer, at);
                enemies.enemyList.Add(soldier.transform);
            }
        }
    }
}
