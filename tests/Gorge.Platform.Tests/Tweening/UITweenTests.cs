/*
 * Checks the tween shortcuts for UI components: fades, colours, fill amounts, anchored positions,
 * sizes and scales. A TweenStage is created first, since it resets the engine, then components are
 * built on bare game objects without a canvas and frames are stepped. Values are compared halfway
 * where the ease is linear, and exactly at the end, where a tween must land on its target.
 */
using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Tweening;
using Gorge.Platform.UI;

namespace Gorge.Platform.Tests.Tweening;

public sealed class UITweenTests
{
    [Fact]
    public void Fades_change_only_alpha_and_colour_tweens_change_all_of_it()
    {
        var stage = new TweenStage();
        var label = new GameObject("value").AddComponent<Text>();
        var shade = new GameObject("shade").AddComponent<Image>();
        var group = new GameObject("panel").AddComponent<CanvasGroup>();
        var bar = new GameObject("bar").AddComponent<Image>();
        label.color = new Color(1f, 0.8f, 0f, 1f);
        bar.fillAmount = 0.25f;
        label.DOFade(0f, 0.5f).SetEase(Ease.Linear);
        // This tween and the next two keep the default ease, so they are compared at their ends
        // and not halfway.
        shade.DOColor(new Color(0f, 0f, 0f, 0.5f), 0.5f);
        group.DOFade(0.2f, 0.5f);
        bar.DOFillAmount(0.75f, 0.5f);

        stage.Seconds(0.25f);
        // Half of a linear fade from 1 to 0 leaves alpha at 0.5, with red, green and blue
        // untouched.
        Assert.Equal(new Color(1f, 0.8f, 0f, 0.5f), label.color);
        stage.Seconds(0.25f);

        Assert.Equal(new Color(1f, 0.8f, 0f, 0f), label.color);
        Assert.Equal(new Color(0f, 0f, 0f, 0.5f), shade.color);
        Assert.Equal(0.2f, group.alpha);
        Assert.Equal(0.75f, bar.fillAmount);
    }

    [Fact]
    public void Anchored_y_rise_is_linear_and_leaves_x_alone()
    {
        var stage = new TweenStage(0.05f);
        var popup = RectTransform.Of(new GameObject("claim"));
        popup.anchoredPosition = new Vector2(10f, 20f);
        popup.DOAnchorPosY(popup.anchoredPosition.Y + 300f, 2f).SetEase(Ease.Linear);
        popup.DOScale(1f, 0.4f);

        // 18 frames of 0.05 s make 0.9 s of 2 s, so y is 20 + 300 * 0.45 = 155. The wider
        // tolerance absorbs rounding, as 0.05 has no exact binary form.
        stage.Frames(18);
        TweenAssert.Near(155f, popup.anchoredPosition.Y, 1e-3f);
        // X is changed while the tween runs. It survives only if the tween writes y alone and does
        // not restore a whole vector saved at its start.
        popup.anchoredPosition = popup.anchoredPosition with { X = -40f };
        stage.Frames(22);

        Assert.Equal(new Vector2(-40f, 320f), popup.anchoredPosition);
        // Both tweens have ended after 40 frames, so nothing is left to kill.
        Assert.Equal(0, popup.DOKill());
    }

    /// <summary>
    /// The position, scale and size tweens all count the rectangle as their target, so a single
    /// DOKill stops the three of them.
    /// </summary>
    [Fact]
    public void Killing_a_rectangle_stops_its_position_and_scale_tweens()
    {
        var stage = new TweenStage();
        var popup = RectTransform.Of(new GameObject("claim"));
        var rise = popup.DOAnchorPos(new Vector2(0f, 300f), 2f);
        var grow = popup.DOScale(1f, 0.4f);
        var size = popup.DOSizeDelta(new Vector2(50f, 50f), 1f);
        stage.Frames();

        Assert.Equal(3, popup.DOKill());
        Assert.False(rise.IsActive() || grow.IsActive() || size.IsActive());
    }

    /// <summary>
    /// Destroying the game object must end the fade without firing its completion, even after the
    /// full second has passed.
    /// </summary>
    [Fact]
    public void A_destroyed_graphic_stops_its_fade()
    {
        var stage = new TweenStage();
        var label = new GameObject("value").AddComponent<Text>();
        bool completed = false;
        var fade = label.DOFade(0f, 1f).OnComplete(() => completed = true);
        stage.Frames();

        EngineObject.Destroy(label.gameObject);
        stage.Seconds(1f);

        Assert.False(fade.IsActive());
        Assert.False(completed);
    }
}
