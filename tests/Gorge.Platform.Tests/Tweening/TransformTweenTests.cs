/*
 * Runs each kind of transform tween on a stage with hand-driven time and compares the result with
 * a pose worked out beforehand. A test makes its transforms, starts the tweens, advances the
 * stage, and then reads world or local values. Many also stop partway, because the end pose alone
 * would not reveal a wrong curve, start value or direction. Parents are moved or turned where
 * world and local results have to differ.
 */
using System.Numerics;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Tweening;

namespace Gorge.Platform.Tests.Tweening;

public sealed class TransformTweenTests
{
    [Fact]
    public void Move_tweens_reach_their_end_in_world_and_local_space()
    {
        var stage = new TweenStage();
        var parent = TweenStage.Make("parent", new Vector3(10f, 0f, 0f));
        // Make takes a world position, so this child starts at local zero under a parent that
        // stands at 10.
        var world = TweenStage.Make("world", new Vector3(10f, 0f, 0f), parent);
        var local = TweenStage.Make("local", new Vector3(10f, 0f, 0f), parent);
        var scaled = TweenStage.Make("scaled");
        var uniform = TweenStage.Make("uniform");

        world.DOMove(new Vector3(1f, 2f, 3f), 0.5f);
        local.DOLocalMove(new Vector3(1f, 2f, 3f), 0.5f);
        scaled.DOScale(new Vector3(2f, 3f, 4f), 0.5f);
        uniform.DOScale(0.25f, 0.5f);
        stage.Seconds(0.5f);

        TweenAssert.Near(new Vector3(1f, 2f, 3f), world.position);
        // World X 1 under a parent at X 10 is local X -9, which proves that DOMove aimed at world
        // space.
        TweenAssert.Near(new Vector3(-9f, 2f, 3f), world.localPosition);
        TweenAssert.Near(new Vector3(1f, 2f, 3f), local.localPosition);
        TweenAssert.Near(new Vector3(2f, 3f, 4f), scaled.localScale);
        TweenAssert.Near(new Vector3(0.25f), uniform.localScale);
    }

    /// <summary>
    /// The child starts at world (11, 1, 1) and local (1, 1, 1). Expected values keep the untouched
    /// axes of the vector being read: DOMoveY gives (11, 4, 1) in world space, and DOLocalMoveY
    /// gives (1, 4, 1) in local space.
    /// </summary>
    [Theory]
    [InlineData("DOMoveX", "world", 4f, 1f, 1f)]
    [InlineData("DOMoveY", "world", 11f, 4f, 1f)]
    [InlineData("DOMoveZ", "world", 11f, 1f, 4f)]
    [InlineData("DOLocalMoveX", "local", 4f, 1f, 1f)]
    [InlineData("DOLocalMoveY", "local", 1f, 4f, 1f)]
    [InlineData("DOLocalMoveZ", "local", 1f, 1f, 4f)]
    [InlineData("DOScaleX", "scale", 4f, 1f, 1f)]
    [InlineData("DOScaleY", "scale", 1f, 4f, 1f)]
    [InlineData("DOScaleZ", "scale", 1f, 1f, 4f)]
    [InlineData("DOLocalJump", "local", 4f, 4f, 4f)]
    [InlineData("DOLocalPath", "local", 4f, 4f, 4f)]
    public void Each_tween_ends_on_its_own_vector_and_axis(string method, string vector, float x, float y, float z)
    {
        // A child of a moved parent, so world and local positions differ and a tween driving the wrong one shows.
        var stage = new TweenStage();
        var parent = TweenStage.Make("parent", new Vector3(10f, 0f, 0f));
        var child = TweenStage.Make("child", new Vector3(11f, 1f, 1f), parent);
        // The last arm catches each name not listed above it, so a new InlineData row needs its
        // own arm or it will run the path tween.
        _ = method switch
        {
            "DOMoveX" => child.DOMoveX(4f, 0.5f),
            "DOMoveY" => child.DOMoveY(4f, 0.5f),
            "DOMoveZ" => child.DOMoveZ(4f, 0.5f),
            "DOLocalMoveX" => child.DOLocalMoveX(4f, 0.5f),
            "DOLocalMoveY" => child.DOLocalMoveY(4f, 0.5f),
            "DOLocalMoveZ" => child.DOLocalMoveZ(4f, 0.5f),
            "DOScaleX" => child.DOScaleX(4f, 0.5f),
            "DOScaleY" => child.DOScaleY(4f, 0.5f),
            "DOScaleZ" => child.DOScaleZ(4f, 0.5f),
            "DOLocalJump" => child.DOLocalJump(new Vector3(4f), 2f, 2, 0.5f),
            _ => child.DOLocalPath([new Vector3(2f, 3f, 1f), new Vector3(4f)], 0.5f, PathType.CatmullRom),
        };

        stage.Frames();
        // After a single frame the tween has to be playing and to be found through its target.
        Assert.True(Tweens.IsTweening(child, playingOnly: true));
        stage.Seconds(0.5f);

        var actual = vector switch
        {
            "world" => child.position,
            "local" => child.localPosition,
            _ => child.localScale,
        };
        TweenAssert.Near(new Vector3(x, y, z), actual);
        // The vector that was not driven must still be at its start: local position for scale
        // tweens, scale for the moving ones.
        if (vector == "scale")
        {
            TweenAssert.Near(new Vector3(1f), child.localPosition);
        }
        else
        {
            TweenAssert.Near(Vector3.One, child.localScale);
        }
    }

    [Fact]
    public void Default_ease_is_out_quad_and_linear_is_even()
    {
        var stage = new TweenStage();
        var eased = TweenStage.Make("eased");
        var linear = TweenStage.Make("linear");
        eased.DOMoveX(1f, 1f);
        linear.DOMoveX(1f, 1f).SetEase(Ease.Linear);

        stage.Seconds(0.5f);

        // Out-quad at half time is 1 - 0.5² = 0.75, against 0.5 for linear.
        TweenAssert.Near(0.75f, eased.position.X);
        TweenAssert.Near(0.5f, linear.position.X);
    }

    [Fact]
    public void Axis_move_changes_only_its_axis_so_other_code_can_move_the_rest()
    {
        var stage = new TweenStage();
        var launcher = TweenStage.Make("launcher", new Vector3(1f, 1f, 1f));
        launcher.DOLocalMoveZ(-2f, 0.5f);

        stage.Frames();
        // X changes while the Z tween runs. A tween that wrote the whole vector back from its
        // start would reset X to 1.
        launcher.localPosition = launcher.localPosition with { X = 5f };
        stage.Seconds(0.5f);

        TweenAssert.Near(new Vector3(5f, 1f, -2f), launcher.localPosition);
    }

    [Fact]
    public void Start_value_is_read_when_the_delay_ends_and_relative_ends_are_offsets()
    {
        var stage = new TweenStage();
        var delayed = TweenStage.Make("delayed");
        var relative = TweenStage.Make("relative", new Vector3(1f, 0f, 0f));
        delayed.DOMoveX(10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        relative.DOMove(new Vector3(0f, 1f, 0f), 0.5f).SetRelative();

        stage.Seconds(0.25f);
        Assert.Equal(0f, delayed.position.X);
        // The delay is still running, so this becomes the start. By 1 second the tween is halfway
        // from 6 to 10, at 8; a start read on creation would give 5.
        delayed.position = new Vector3(6f, 0f, 0f);
        stage.Seconds(0.75f);

        TweenAssert.Near(8f, delayed.position.X);
        // The relative end is added to the start: (1, 0, 0) + (0, 1, 0).
        TweenAssert.Near(new Vector3(1f, 1f, 0f), relative.position);
    }

    [Fact]
    public void Punch_scale_swings_around_the_start_and_ends_exactly_on_it()
    {
        // At 120 frames a second the half-second punch takes 60 frames: 59 are sampled in the
        // loop, and the last one, after it, must land on the start.
        var stage = new TweenStage(1f / 120f);
        var springy = TweenStage.Make("springy");
        var stiff = TweenStage.Make("stiff");
        springy.localScale = new Vector3(2f);
        stiff.localScale = new Vector3(2f);
        // The two punches differ only in the last argument. With 1 the scale swings to both sides
        // of the start, and with 0 it stays on the side of the punch.
        springy.DOPunchScale(new Vector3(0.5f), 0.5f, 10, 1f).SetEase(Ease.Linear);
        stiff.DOPunchScale(new Vector3(0.5f), 0.5f, 10, 0f).SetEase(Ease.Linear);

        float springyMax = 0f;
        float springyMin = 10f;
        float stiffMin = 10f;
        for (int i = 0; i < 59; i++)
        {
            stage.Frames();
            springyMax = MathF.Max(springyMax, springy.localScale.X);
            springyMin = MathF.Min(springyMin, springy.localScale.X);
            stiffMin = MathF.Min(stiffMin, stiff.localScale.X);
        }

        stage.Frames();
        // Starting at 2 with a punch of 0.5, the first swing nearly reaches 2.5; the swing back
        // goes below 2 but is already weaker.
        Assert.InRange(springyMax, 2.45f, 2.5f);
        Assert.InRange(springyMin, 1.5f, 1.7f);
        Assert.True(stiffMin >= 2f - 1e-5f, "no elasticity: it never swings below the start");
        // Compared without tolerance, since any remainder would add up when the same object is
        // punched again and again.
        Assert.Equal(new Vector3(2f), springy.localScale);
        Assert.Equal(new Vector3(2f), stiff.localScale);
    }

    [Fact]
    public void Punch_position_and_rotation_return_to_the_start()
    {
        var stage = new TweenStage();
        var shaken = TweenStage.Make("shaken", new Vector3(1f, 2f, 3f));
        // A start other than the identity rotation shows that the punch returns to where it began
        // and not to zero.
        shaken.localRotation = Rotation.Euler(0f, 30f, 0f);
        shaken.DOPunchPosition(new Vector3(0f, 1f, 0f), 0.5f);
        shaken.DOPunchRotation(new Vector3(0f, 0f, 20f), 0.5f);

        stage.Frames();
        // Without this check a tween that did nothing at all would pass.
        Assert.NotEqual(new Vector3(1f, 2f, 3f), shaken.localPosition);
        stage.Seconds(0.5f);

        TweenAssert.Near(new Vector3(1f, 2f, 3f), shaken.localPosition);
        Assert.True(Rotation.Angle(Rotation.Euler(0f, 30f, 0f), shaken.localRotation) < 0.01f);
    }

    [Fact]
    public void Jump_lands_on_the_end_after_hopping_to_its_power()
    {
        var stage = new TweenStage(1f / 100f);
        var hole = TweenStage.Make("hole");
        var twice = TweenStage.Make("twice");
        hole.DOJump(new Vector3(4f, 0f, 2f), 5f, 1, 1f).SetEase(Ease.Linear);
        twice.DOJump(new Vector3(4f, 0f, 0f), 1f, 2, 1f).SetEase(Ease.Linear);

        // Halfway, the single jump is at its top, Y 5, over the middle of the ground line. The
        // double jump has just landed between its two hops, and 25 frames later it is at the top
        // of the second, Y 1.
        stage.Frames(50);
        TweenAssert.Near(new Vector3(2f, 5f, 1f), hole.position, 1e-3f);
        TweenAssert.Near(new Vector3(2f, 0f, 0f), twice.position, 1e-3f);
        stage.Frames(25);
        TweenAssert.Near(1f, twice.position.Y, 1e-3f);
        stage.Frames(25);

        TweenAssert.Near(new Vector3(4f, 0f, 2f), hole.position);
        TweenAssert.Near(new Vector3(4f, 0f, 0f), twice.position);
    }

    [Fact]
    public void Linear_path_moves_at_an_even_speed_from_the_current_position()
    {
        var stage = new TweenStage();
        var walker = TweenStage.Make("walker");
        Vector3[] path = [new Vector3(1f, 0f, 0f), new Vector3(1f, 3f, 0f)];
        walker.DOPath(path, 1f).SetEase(Ease.Linear);
        // The tween must hold its own copy of the points; otherwise this change would send the
        // walker off towards X 99.
        path[1] = new Vector3(99f, 0f, 0f);

        stage.Seconds(0.5f);
        // The way from the origin is 1 + 3 = 4 long, so half the time covers 2: one unit along X
        // and one up. Giving each leg equal time would put the walker at (1, 0, 0).
        TweenAssert.Near(new Vector3(1f, 1f, 0f), walker.position, 1e-4f);
        stage.Seconds(0.5f);
        TweenAssert.Near(new Vector3(1f, 3f, 0f), walker.position);
    }

    [Fact]
    public void Catmull_rom_path_passes_every_way_point_and_faces_along_the_way()
    {
        var stage = new TweenStage(1f / 200f);
        var missile = TweenStage.Make("missile");
        Vector3[] path = [new Vector3(2f, 2f, 2f), new Vector3(4f, 3f, 4f), new Vector3(6f, 2f, 6f), new Vector3(8f, 0f, 8f)];
        missile.DOPath(path, 1f, PathType.CatmullRom, PathMode.Full3D, 10).SetLookAt(0f);

        var closest = new float[path.Length];
        // Starting from the largest float lets the first measured distance replace it.
        Array.Fill(closest, float.MaxValue);
        float worstHeading = 0f;
        var previous = missile.position;
        for (int frame = 0; frame < 200; frame++)
        {
            stage.Frames();
            for (int i = 0; i < path.Length; i++)
            {
                closest[i] = MathF.Min(closest[i], Vector3.Distance(path[i], missile.position));
            }

            var step = missile.position - previous;
            // A step shorter than about 0.0001 has no dependable direction, and normalizing a zero
            // vector gives NaN, so such frames are left out of the heading check.
            if (step.LengthSquared() > 1e-8f)
            {
                float cos = Vector3.Dot(Vector3.Normalize(step), missile.forward);
                // Rounding can push the dot product of two unit vectors just past 1, where Acos
                // returns NaN; the clamp prevents that.
                worstHeading = MathF.Max(worstHeading, MathF.Acos(Math.Clamp(cos, -1f, 1f)) * Mathf.Rad2Deg);
            }

            previous = missile.position;
        }

        Assert.All(closest, d => Assert.True(d < 0.05f, $"missed a way point by {d}"));
        TweenAssert.Near(path[^1], missile.position);
        Assert.True(worstHeading < 5f, $"heading strayed {worstHeading} degrees from the motion");
    }

    [Fact]
    public void Fast_rotation_takes_the_short_way_and_beyond_360_turns_literally()
    {
        var stage = new TweenStage();
        var shortWay = TweenStage.Make("short");
        var spinner = TweenStage.Make("spinner");
        // A turn to 270 degrees is the same as -90, so the short way passes -45 at half time and
        // faces between -X and +Z. Turning literally would pass 135 and face the opposite way.
        shortWay.DORotate(new Vector3(0f, 270f, 0f), 1f).SetEase(Ease.Linear);
        // A full turn ends where it starts, so a shortest-way mode would not move at all. Here
        // half time must show 180 degrees, facing -Z.
        spinner.DOLocalRotate(new Vector3(0f, 360f, 0f), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);

        stage.Seconds(0.5f);
        TweenAssert.Near(new Vector3(-MathF.Sqrt(0.5f), 0f, MathF.Sqrt(0.5f)), shortWay.forward, 1e-3f);
        TweenAssert.Near(new Vector3(0f, 0f, -1f), spinner.forward, 1e-3f);
        stage.Seconds(0.5f);

        TweenAssert.Near(new Vector3(-1f, 0f, 0f), shortWay.forward, 1e-3f);
        TweenAssert.Near(Vector3.UnitZ, spinner.forward, 1e-3f);
    }

    [Fact]
    public void Local_rotation_is_relative_to_the_parent()
    {
        var stage = new TweenStage();
        var parent = TweenStage.Make("tank");
        parent.rotation = Rotation.Euler(0f, 90f, 0f);
        var turret = TweenStage.Make("turret", Vector3.Zero, parent);
        turret.DOLocalRotate(new Vector3(0f, 90f, 0f), 1f);

        stage.Seconds(1f);

        // The local angle is the 90 that was asked for; added to the parent's 90 it makes 180 in
        // world space, so the turret faces -Z.
        TweenAssert.Near(new Vector3(0f, 90f, 0f), turret.localEulerAngles, 1e-2f);
        TweenAssert.Near(new Vector3(0f, 0f, -1f), turret.forward, 1e-3f);
    }

    [Fact]
    public void Look_at_turns_toward_the_point_with_an_optional_axis_lock()
    {
        var stage = new TweenStage();
        var turret = TweenStage.Make("turret");
        var flat = TweenStage.Make("flat");
        var player = new Vector3(5f, 5f, 0f);
        turret.DOLookAt(player, 0.5f);
        // The target is as far up as it is sideways. The free turret tilts up by 45 degrees, while
        // the constrained one ignores the height and stays level, facing +X.
        flat.DOLookAt(player, 0.5f, AxisConstraint.Y);

        stage.Seconds(0.5f);

        TweenAssert.Near(Vector3.Normalize(player), turret.forward, 1e-3f);
        TweenAssert.Near(Vector3.UnitX, flat.forward, 1e-3f);
    }
}
