/*
 * Checks tweens that act on plain values and materials instead of scene objects: getter/setter
 * pairs, virtual floats, material properties and a bare delay. The delegates write to captured
 * locals, which the test reads after stepping a TweenStage in frames of 0.125 s. End values are
 * compared exactly, so a tween has to finish on its target and not merely near it.
 */
using System.Numerics;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Rendering;
using Gorge.Platform.Tweening;

namespace Gorge.Platform.Tests.Tweening;

public sealed class ValueTweenTests
{
    /// <summary>
    /// The start value is read when the tween begins, not when To is called. The 0.25 assigned
    /// after creation is therefore the start, and the setter then runs once in each of the 4 frames
    /// of 0.5 s.
    /// </summary>
    [Fact]
    public void Getter_setter_tween_reads_the_value_when_it_starts_and_lands_on_the_end()
    {
        var stage = new TweenStage();
        float fill = 0f;
        var values = new List<float>();
        Tweens.To(() => fill, v =>
        {
            fill = v;
            values.Add(v);
        }, 0.75f, 0.5f);
        fill = 0.25f;

        stage.Seconds(0.5f);

        Assert.Equal(0.75f, fill);
        Assert.Equal(4, values.Count);
        Assert.All(values, v => Assert.InRange(v, 0.25f, 0.75f));
    }

    [Fact]
    public void Vector_colour_and_virtual_tweens_reach_their_ends()
    {
        var stage = new TweenStage();
        var point = Vector2.Zero;
        var offset = Vector3.One;
        var tint = Color.White;
        float last = -1f;
        Tweens.To(() => point, v => point = v, new Vector2(3f, -4f), 0.5f);
        // SetRelative makes the end an offset from the start, so 1 + 2 gives 3 per component. The
        // other tweens treat their end as absolute.
        Tweens.To(() => offset, v => offset = v, new Vector3(2f), 0.5f).SetRelative();
        Tweens.To(() => tint, v => tint = v, Color.Clear, 0.5f);
        Tweens.Float(10f, 20f, 0.5f, v => last = v).SetEase(Ease.InCubic);

        stage.Seconds(0.5f);

        Assert.Equal(new Vector2(3f, -4f), point);
        Assert.Equal(new Vector3(3f), offset);
        Assert.Equal(Color.Clear, tint);
        Assert.Equal(20f, last);
    }

    /// <summary>
    /// Three tweens run on one material at once, each on its own property, and must not disturb
    /// each other. The fade on the other material may touch alpha alone.
    /// </summary>
    [Fact]
    public void Material_tweens_change_only_what_they_name()
    {
        var stage = new TweenStage();
        var ground = new Material("GroundMark") { color = new Color(0.2f, 0.4f, 0.6f, 1f) };
        var body = new Material("Body");
        body.SetFloat("_Range", 1f);
        ground.DOFade(0f, 0.5f).SetEase(Ease.Linear);
        body.DOColor(Color.Red, 0.5f);
        body.DOFloat(5f, "_Range", 0.5f);
        body.DOColor(Color.Blue, "_Rim", 0.5f);

        stage.Seconds(0.25f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), ground.color);
        stage.Seconds(0.25f);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), ground.color);
        Assert.Equal(Color.Red, body.color);
        Assert.Equal(5f, body.GetFloat("_Range"));
        // The colour tween on a named property is read back as a vector in red, green, blue, alpha
        // order, so blue is (0, 0, 1, 1).
        Assert.Equal(new Vector4(0f, 0f, 1f, 1f), body.GetVector("_Rim"));
        Assert.Equal(0, body.DOKill());
    }

    [Fact]
    public void Delay_tween_calls_back_after_game_seconds()
    {
        var stage = new TweenStage();
        int calls = 0;
        Tweens.Delay(0.5f, () => calls++);

        // Three frames reach 0.375 s and must not fire the callback; the fourth reaches 0.5 s and
        // must.
        stage.Seconds(0.375f);
        Assert.Equal(0, calls);
        stage.Seconds(0.125f);
        Assert.Equal(1, calls);
    }
}
