/*
 * Plays the first-run guide, which darkens the screen around one HUD element at a time and waits
 * for a tap on it. City builds the game from stored values and returns the guide; most tests then
 * step until it waits for a tap with its mask at rest, and tap the element it shows. They follow
 * the guide's index, its caption and the place of the mask's opening through taps, resizes, a
 * level-up and a scene load. What the guide stored decides where the next city picks it up.
 */
using System.Numerics;
using Gorge.Game.Content;
using Gorge.Game.Frame;
using Gorge.Game.UI;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Storage;
using Gorge.Platform.Timing;
using Gorge.Platform.UI;

namespace Gorge.Game.Tests.UI;

public sealed class FirstRunGuideTests
{
    /// <summary>
    /// The line the guide logs when it ends, compared whole, so it has to match the game's text
    /// exactly.
    /// </summary>
    private const string Done = "新手指导已完成！";

    /// <summary>The city with what the store holds, enemies held back so no level-up interrupts unless asked.</summary>
    private static (HeadlessHost Host, PersistentStore Store, HoleMaskBehaviourScript Guide) City(params (string Key, int Value)[] saved)
    {
        var store = GameHost.StoreWith(saved);

        var host = GameHost.InQuietCity(1, store);
        host.Step();
        var guide = GameSession.Guide;
        // The guide exists after the first frame even when the store says it is done. A test for
        // "no guide" therefore looks at what it shows later, not at whether it is there now.
        Assert.NotNull(guide);
        return (host, store, guide);
    }

    /// <summary>Waits for the step's mask to close and taps the middle of the highlighted element; returns its name.</summary>
    private static string TapShownElement(HeadlessHost host, HoleMaskBehaviourScript guide)
    {
        // Both conditions are needed: the guide can already wait for a tap while the mask is still
        // closing around the element.
        Assert.True(host.StepUntil(() => guide.IsWaitingForTap && !HoleMaskPanel.Instance!.IsInScaleTween, 200));
        // Kept before the tap, because the tap moves the guide on and ShownTarget may then be
        // another element.
        var element = guide.ShownTarget!;
        host.Tap(GameSession.ScreenCenterOf(element));
        return element.name;
    }

    /// <summary>
    /// Less than a pixel apart counts as the same place, which leaves room for rounding in the
    /// layout.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The opening lies around the mask's own origin, so that point in screen pixels is its centre.
    /// </summary>
    private static Vector2 OpeningOnScreen()
    {
        var mask = HoleMaskPanel.Instance!.HoleMaskRect!;
        return mask.LocalToScreenPoint(Vector2.Zero);
    }

    [Fact]
    public void Three_taps_on_the_highlighted_elements_walk_the_guide_through_and_save_it_done()
    {
        var (host, store, guide) = City();
        using var log = new LogCapture();
        var panel = HoleMaskPanel.Instance!;
        var names = new List<string>();

        // The guide holds back at first: just before one second nothing is shown and the mask has
        // no thickness. A second later it has closed to ClosedScale of its full thickness.
        host.StepSeconds(0.9f);
        Assert.Null(guide.ShownTarget);
        Assert.Equal(0f, panel.Thickness);

        host.StepSeconds(1f);
        Assert.Equal(HoleMaskBehaviourScript.ClosedScale * panel.FullThickness, panel.Thickness, 1);
        AssertNear(GameSession.ScreenCenterOf(guide.ShownTarget!), OpeningOnScreen());
        Assert.True(guide.caption!.gameObject.activeSelf);
        Assert.Equal(GuideContent.Captions[0], guide.caption.text);

        // A tap on the darkened screen, away from the element, does not move the guide on.
        host.Tap(new Vector2(Screen.width - 20f, Screen.height * 0.6f));
        host.StepSeconds(0.3f);
        Assert.Equal(0, guide.index);

        for (int step = 0; step < 3; step++)
        {
            names.Add(TapShownElement(host, guide));
        }

        Assert.Equal(new[] { "MoveArea", "LevelBadge", SkillHudContent.SkillBarName }, names);
        // After the last tap the mask needs time to open again before the guide logs its end and
        // leaves the session.
        host.StepSeconds(1.2f);
        Assert.Contains(log.Lines, l => l.Message == Done);
        Assert.Null(GameSession.Guide);
        Assert.Equal(0f, panel.Thickness);
        Assert.Equal(1, store.GetInt(HoleMaskBehaviourScript.enterTimeName));
        // The saved index is one past the last step: three steps, 0 to 2, end at 3.
        Assert.Equal(3, store.GetInt(HoleMaskBehaviourScript.indexName));
    }

    /// <summary>
    /// -1 for enterTime or blood and int.MinValue for index mean that the key is left out of the
    /// store. The index needs its own marker because a negative step, -4, is one of the cases. An
    /// expected step of -1 means that nothing is shown.
    /// </summary>
    [Theory]
    [InlineData(-1, int.MinValue, -1, 0)] // a fresh store: from the first step
    [InlineData(0, 1, -1, 1)] // a run left at step 1 resumes there
    [InlineData(1, 3, -1, -1)] // done before: no guide
    [InlineData(1, 3, 0, 0)] // done, but the last run ended in death: the wiped store shows it again
    [InlineData(0, 99, -1, -1)] // a step past the last (the guide lost a step since): it just ends
    [InlineData(0, -4, -1, 0)] // a damaged step is mended to the first
    public void What_the_store_holds_decides_where_the_guide_starts(int enterTime, int index, int blood, int expectedStep)
    {
        var saved = new List<(string, int)>();
        if (enterTime >= 0)
        {
            saved.Add((HoleMaskBehaviourScript.enterTimeName, enterTime));
        }

        if (index != int.MinValue)
        {
            saved.Add((HoleMaskBehaviourScript.indexName, index));
        }

        if (blood >= 0)
        {
            saved.Add((ComStringStatic.bloodName, blood));
        }

        var (host, _, guide) = City(saved.ToArray());
        // Past the guide's opening wait, so a step that is going to be shown is on screen by now.
        host.StepSeconds(2f);

        if (expectedStep < 0)
        {
            Assert.Null(guide.ShownTarget);
            Assert.False(guide.IsWaitingForTap);
            Assert.Equal(0f, HoleMaskPanel.Instance!.Thickness);
            return;
        }

        Assert.Equal(guide.target[expectedStep], guide.ShownTarget);
        AssertNear(GameSession.ScreenCenterOf(guide.target[expectedStep]), OpeningOnScreen());
    }

    /// <summary>
    /// Loading the scene ends the old city in the middle of the guide. One tap was made, so step 1
    /// is saved, and the guide is written as not done; the fallback of -1 tells that zero from a
    /// missing key.
    /// </summary>
    [Fact]
    public void Leaving_the_city_at_a_step_saves_the_step_reached()
    {
        var (host, store, guide) = City();
        TapShownElement(host, guide);
        host.StepSeconds(0.5f);

        host.LoadScene(GameContent.MainSceneName);
        host.Step();

        Assert.Equal(0, store.GetInt(HoleMaskBehaviourScript.enterTimeName, -1));
        Assert.Equal(1, store.GetInt(HoleMaskBehaviourScript.indexName));
    }

    [Fact]
    public void A_second_tap_within_the_debounce_is_ignored_even_on_the_next_element()
    {
        var (host, _, guide) = City();
        TapShownElement(host, guide);
        Assert.Equal(1, guide.index);

        // 0.12 s after the first: the next step is already shown, but the tap still falls in the 0.15 s after it.
        host.Step(5);
        Assert.Equal(guide.target[1], guide.ShownTarget);
        host.Tap(GameSession.ScreenCenterOf(guide.target[1]));
        Assert.Equal(1, guide.index);

        // A tenth of a second more puts this tap at least 0.22 s after the first, outside the 0.15
        // s, so the same tap now counts.
        host.StepSeconds(0.1f);
        host.Tap(GameSession.ScreenCenterOf(guide.target[1]));
        Assert.Equal(2, guide.index);
    }

    [Fact]
    public void A_level_up_during_a_step_is_chosen_in_front_of_the_mask_and_the_guide_waits_behind_it()
    {
        var (host, _, guide) = City();
        Assert.True(host.StepUntil(() => guide.IsWaitingForTap, 200));
        Assert.True(guide.caption!.gameObject.activeSelf);
        GameHost.LevelUp(host);
        host.StepSeconds(0.6f);
        Assert.False(guide.IsWaitingForTap);
        // The step's line would read through the panel's title.
        Assert.False(guide.caption.gameObject.activeSelf);

        // The panel takes the taps, also over the highlighted element (one of its choices may lie there), and the
        // guide does not move on.
        var panel = (LevelUpPanel)GameSession.Panels!.Top!;
        // ShownTarget stays set while the guide waits behind the panel, so the spot under it can
        // still be tapped.
        var element = GameSession.ScreenCenterOf(guide.ShownTarget!);
        Assert.True(EventSystem.current.RaycastTop(element)!.transform.IsChildOf(panel.activeOb!.transform));
        host.Tap(element);
        Assert.Equal(0, guide.index);
        // The tap above may have landed on one of the choices and closed the panel already; only
        // if it is still open is the first offer chosen here.
        if (GameSession.TopPanelName == LevelUpPanel.name)
        {
            var offered = new List<Button>();
            panel.GetOfferedButtons(offered);
            host.Tap(GameSession.ScreenCenterOf(offered[0]));
        }

        Assert.Equal(StartPanel.name, GameSession.TopPanelName);
        Assert.Equal(0, guide.index);
        // The caption comes back in the guide's next frame, not in the moment the panel closes.
        host.Step();
        Assert.True(guide.caption.gameObject.activeSelf);

        TapShownElement(host, guide);
        Assert.Equal(1, guide.index);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(400, 1000)]
    public void The_opening_and_the_tap_area_follow_the_element_when_the_window_changes_size(int width, int height)
    {
        var (host, _, guide) = City((HoleMaskBehaviourScript.indexName, 1));
        Assert.True(host.StepUntil(() => guide.IsWaitingForTap && !HoleMaskPanel.Instance!.IsInScaleTween, 200));

        Screen.SetSize(width, height);
        host.Step();

        // Measured again after the resize, because the badge has moved with the layout.
        var badge = GameSession.ScreenCenterOf(guide.ShownTarget!);
        AssertNear(badge, OpeningOnScreen());
        // A far corner of the new window must still hit the ring; a mask left at its old size
        // would leave part of a wider window uncovered.
        Assert.Same(HoleMaskPanel.Instance!.HoleMaskRect!.GetComponent<CircleImage>(), EventSystem.current.RaycastTop(new Vector2(width - 1f, 0f)));
        host.Tap(badge);
        Assert.Equal(2, guide.index);
    }

    /// <summary>
    /// The window changes either while the mask is still closing or once it has settled, since a
    /// running tween could carry on towards the place the element had before the resize.
    /// </summary>
    [Theory]
    [InlineData(0, 1280, 1024, false)]
    [InlineData(1, 1280, 1024, false)]
    [InlineData(2, 1280, 1024, false)]
    [InlineData(0, 1920, 1080, true)]
    [InlineData(1, 900, 600, true)]
    public void After_going_full_screen_and_back_the_opening_sits_on_its_element(int step, int width, int height, bool duringTheClosing)
    {
        var (host, _, guide) = City((HoleMaskBehaviourScript.indexName, step));
        if (duringTheClosing)
        {
            Assert.True(host.StepUntil(() => guide.ShownTarget is not null && HoleMaskPanel.Instance!.IsInScaleTween, 200));
        }
        else
        {
            Assert.True(host.StepUntil(() => guide.IsWaitingForTap && !HoleMaskPanel.Instance!.IsInScaleTween, 200));
        }

        Screen.SetSize(width, height);
        host.Step(3);
        AssertNear(GameSession.ScreenCenterOf(guide.ShownTarget!), OpeningOnScreen());
        // Back to the size the city starts in, so the opening has to follow the element a second
        // time.
        Screen.SetSize(540, 960);
        host.Step(3);
        Assert.True(host.StepUntil(() => guide.IsWaitingForTap && !HoleMaskPanel.Instance!.IsInScaleTween, 200));
        AssertNear(GameSession.ScreenCenterOf(guide.ShownTarget!), OpeningOnScreen());
        // The tap proves that the area which takes it moved along with the opening that is drawn.
        host.Tap(GameSession.ScreenCenterOf(guide.ShownTarget!));
        Assert.Equal(step + 1, guide.index);
    }

    /// <summary>
    /// Pairs each window size with each step. The steps are counted from the captions, so a caption
    /// added later is tested at all these sizes without a change here.
    /// </summary>
    public static TheoryData<int, int, int> StepsAtWindowSizes()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (width, height) in new[] { (540, 960), (450, 800), (900, 600), (1280, 720), (700, 700), (1280, 1024), (1920, 1080) })
        {
            for (int step = 0; step < GuideContent.Captions.Length; step++)
            {
                data.Add(step, width, height);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(StepsAtWindowSizes))]
    public void The_step_line_stays_in_the_window_and_clear_of_the_hud_bars(int step, int width, int height)
    {
        var (host, _, guide) = City((HoleMaskBehaviourScript.indexName, step));
        // Resized before the step is waited for, so the line is placed for this window from the
        // start; the next test changes the size under a line already shown.
        Screen.SetSize(width, height);
        Assert.True(host.StepUntil(() => guide.IsWaitingForTap && !HoleMaskPanel.Instance!.IsInScaleTween, 200));
        host.Step();
        var line = ScreenBox(guide.caption!.rectTransform);
        Assert.True(line.Min.X >= 0f && line.Min.Y >= 0f && line.Max.X <= width && line.Max.Y <= height, $"line at {line.Min}..{line.Max}");
        foreach (var bar in new[] { "Expbar", "BloodBar", SkillHudContent.SkillBarName })
        {
            var box = ScreenBox(RectTransform.Of(GameObject.Find(bar)!));
            // Two boxes overlap only when their ranges cross on both axes. Edges that just touch
            // do not count: a line ending at x = 300 is clear of a bar starting at 300.
            bool overlaps = line.Min.X < box.Max.X && box.Min.X < line.Max.X && line.Min.Y < box.Max.Y && box.Min.Y < line.Max.Y;
            Assert.False(overlaps, $"line at {line.Min}..{line.Max} covers {bar} at {box.Min}..{box.Max}");
        }
    }

    /// <summary>
    /// The first size is the one the line is laid out in, the second the one it must adapt to. The
    /// pairs go both from small to large and from large to small.
    /// </summary>
    [Theory]
    [InlineData(1, 900, 600, 1280, 1024)]
    [InlineData(1, 540, 960, 1920, 1080)]
    [InlineData(2, 1920, 1080, 540, 960)]
    [InlineData(0, 1280, 720, 450, 800)]
    public void The_step_line_stays_in_the_window_when_it_changes_size_under_the_line(int step, int firstWidth, int firstHeight, int width, int height)
    {
        var (host, _, guide) = City((HoleMaskBehaviourScript.indexName, step));
        Screen.SetSize(firstWidth, firstHeight);
        Assert.True(host.StepUntil(() => guide.IsWaitingForTap && !HoleMaskPanel.Instance!.IsInScaleTween, 200));
        host.Step();

        Screen.SetSize(width, height);
        host.Step(3);

        var line = ScreenBox(guide.caption!.rectTransform);
        Assert.True(line.Min.X >= 0f && line.Min.Y >= 0f && line.Max.X <= width && line.Max.Y <= height, $"line at {line.Min}..{line.Max}");
    }

    [Fact]
    public void A_size_change_right_after_a_tap_does_not_bring_the_last_steps_line_back()
    {
        var (host, _, guide) = City((HoleMaskBehaviourScript.indexName, 1));
        Assert.True(host.StepUntil(() => guide.IsWaitingForTap && !HoleMaskPanel.Instance!.IsInScaleTween, 200));
        TapShownElement(host, guide);
        Assert.Equal(2, guide.index);
        Assert.False(guide.caption!.gameObject.activeSelf, "hidden after the tap");

        Screen.SetSize(1280, 1024);
        host.Step();

        // The next step's caption may already be showing in this frame, so a visible line is
        // allowed; only the text of the step just tapped must not return.
        Assert.False(guide.caption!.gameObject.activeSelf && guide.caption.text == GuideContent.Captions[1]);
    }

    /// <summary>
    /// Corners 0 and 2 lie opposite each other, so their smaller and larger coordinates span the
    /// whole box, whichever of the two comes first.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) ScreenBox(RectTransform rect)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        return (Vector2.Min(corners[0], corners[2]), Vector2.Max(corners[0], corners[2]));
    }

    [Fact]
    public void Under_the_dark_a_press_still_steers_but_the_HUD_beneath_takes_no_tap()
    {
        var (host, _, guide) = City((HoleMaskBehaviourScript.indexName, 1));
        Assert.True(host.StepUntil(() => guide.IsWaitingForTap && !HoleMaskPanel.Instance!.IsInScaleTween, 200));
        var hud = GameManager.Instance!.startPanel!;
        var joystick = GameSession.Panels!.dic_UIOb[MoveRockerPanel.name].GetComponent<Gorge.Game.Player.MoveControllerBehavior>()!;
        var ring = HoleMaskPanel.Instance!.HoleMaskRect!.GetComponent<CircleImage>();

        // The setting is noted and compared after the tap, so the test does not depend on how it
        // starts out.
        bool vibrationOff = hud.offVib;
        var vib = GameSession.ScreenCenterOf(hud.vibButton!);
        Assert.Same(ring, EventSystem.current.RaycastTop(vib));
        host.Tap(vib);
        Assert.Equal(vibrationOff, hud.offVib);

        var dark = new Vector2(Screen.width * 0.5f, Screen.height * 0.4f);
        // The ring is the top hit here as well, yet the joystick goes down below. Steering
        // therefore must not depend on being the top hit, or the character could not be moved
        // during the guide.
        Assert.Same(ring, EventSystem.current.RaycastTop(dark));
        host.Input.SetPointer(dark, true);
        host.Step();
        // Moved while still held, as a drag of 40 pixels, so the press is a steering gesture and
        // not a tap.
        host.Input.SetPointer(dark + new Vector2(40f, 0f), true);
        host.Step();
        Assert.True(joystick.IsDown);
        host.Input.SetPointer(dark, false);
        host.Step();
        Assert.Equal(1, guide.index);
    }

    /// <summary>
    /// With no element to point at, the guide must not leave a dark screen that no tap could clear.
    /// It logs its end, goes away with the ring still at zero thickness, and is stored as done so
    /// that it does not start again.
    /// </summary>
    [Fact]
    public void With_nothing_to_highlight_the_guide_ends_at_once_without_darkening_anything()
    {
        var scene = SpotlightScene.WithGuide(1200f);
        using var log = new LogCapture();

        // Just past the guide's opening wait of about a second, when it would otherwise show its
        // first step.
        scene.Host.StepSeconds(1.1f);

        Assert.Contains(log.Lines, l => l.Message == Done);
        Assert.False(scene.Guide!.IsAlive);
        Assert.False(scene.Panel!.IsInScaleTween);
        Assert.Equal(0f, scene.Ring.thickness);
        Assert.Equal(1, Prefs.GetInt(HoleMaskBehaviourScript.enterTimeName));
    }
}
