/*
 * Sends pointer input through a headless UI and checks which buttons click, when they click and
 * whether the UI claims the press. A test builds a canvas, steps once so that the layout exists,
 * then feeds input and compares the names that buttons append to the clicks list. Input set with
 * SetPointer or TapPointer takes effect at the next Step, while host.Tap needs no separate step.
 * Screen positions are pixels from the bottom left corner and sizes are canvas units, two to a
 * pixel.
 */
using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Timing;
using Gorge.Platform.UI;

namespace Gorge.Platform.Tests.UI;

public sealed class EventSystemTests
{
    // 540 x 960 window: canvas units are half a pixel; the canvas centre is (270, 480).
    private static readonly Vector2 Centre = new(270f, 480f);

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the host and the click list
    /// are not shared between tests.
    /// </summary>
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Buttons built with this list add their name to it when clicked, so it records both which
    /// buttons clicked and in what order.
    /// </summary>
    private readonly List<string> clicks = new();

    [Fact]
    public void A_tap_clicks_the_top_most_button_only()
    {
        Button under = null!;
        host.BuildScene("Test", _ =>
        {
            var canvas = UiBuilder.Canvas();
            under = UiBuilder.Button(canvas.transform, "Under", Vector2.Zero, new Vector2(400f, 400f), clicks);
            UiBuilder.Button(canvas.transform, "Over", Vector2.Zero, new Vector2(100f, 100f), clicks);
        });
        host.Step();

        host.Tap(Centre);
        // The upper button reaches 25 pixels from the centre and the lower one 100, so a tap 60
        // pixels out misses the first and hits the second.
        host.Tap(Centre + new Vector2(60f, 0f));

        Assert.Equal(new[] { "Over", "Under" }, clicks);
    }

    /// <summary>
    /// The popup canvas is created first, so its button wins through the sorting order and not by
    /// being the latest.
    /// </summary>
    [Fact]
    public void A_later_canvas_by_sorting_order_is_on_top_whatever_the_creation_order()
    {
        host.BuildScene("Test", _ =>
        {
            var top = UiBuilder.Canvas("Popup", sortingOrder: 10);
            UiBuilder.Button(top.transform, "Popup button", Vector2.Zero, new Vector2(100f, 100f), clicks);
            var hud = UiBuilder.Canvas("Hud", sortingOrder: 0);
            UiBuilder.Button(hud.transform, "Hud button", Vector2.Zero, new Vector2(100f, 100f), clicks);
        });
        host.Step();

        host.Tap(Centre);

        Assert.Equal(new[] { "Popup button" }, clicks);
    }

    /// <summary>
    /// The two switches differ: without blocksRaycasts the group is invisible to taps and the
    /// button below clicks. Without interactable it still catches the tap, but no button clicks.
    /// </summary>
    [Fact]
    public void A_group_that_does_not_block_raycasts_lets_taps_through_and_a_non_interactable_one_swallows_them()
    {
        CanvasGroup group = null!;
        host.BuildScene("Test", _ =>
        {
            var canvas = UiBuilder.Canvas();
            UiBuilder.Button(canvas.transform, "Below", Vector2.Zero, new Vector2(400f, 400f), clicks);
            var panel = UiBuilder.Stretched(canvas.transform, "Panel");
            group = panel.gameObject.AddComponent<CanvasGroup>();
            UiBuilder.Button(panel.transform, "Above", Vector2.Zero, new Vector2(100f, 100f), clicks);
        });
        host.Step();

        group.blocksRaycasts = false;
        host.Tap(Centre);
        Assert.Equal(new[] { "Below" }, clicks);

        clicks.Clear();
        group.blocksRaycasts = true;
        group.interactable = false;
        host.Tap(Centre);
        Assert.Empty(clicks);

        group.interactable = true;
        host.Tap(Centre);
        Assert.Equal(new[] { "Above" }, clicks);
    }

    [Fact]
    public void A_disabled_button_catches_the_tap_and_a_graphic_that_is_no_raycast_target_does_not()
    {
        Button above = null!;
        Image cover = null!;
        host.BuildScene("Test", _ =>
        {
            var canvas = UiBuilder.Canvas();
            UiBuilder.Button(canvas.transform, "Below", Vector2.Zero, new Vector2(400f, 400f), clicks);
            above = UiBuilder.Button(canvas.transform, "Above", Vector2.Zero, new Vector2(100f, 100f), clicks);
            // Covers both buttons and is drawn last, so it would catch the taps if it were a
            // raycast target.
            cover = UiBuilder.Image(canvas.transform, "Glow", Vector2.Zero, new Vector2(300f, 300f));
            cover.raycastTarget = false;
        });
        host.Step();

        above.interactable = false;
        host.Tap(Centre);
        Assert.Empty(clicks);
        // The disabled look is applied as a tint on the target graphic, separate from the
        // graphic's own colour.
        Assert.Equal(above.disabledColor, above.targetGraphic!.stateTint);

        above.interactable = true;
        host.Tap(Centre);
        Assert.Equal(new[] { "Above" }, clicks);
    }

    /// <summary>
    /// At scale zero the panel's button has no area, so the tap falls through to the one beneath.
    /// At scale 0.5 the button is 50 pixels wide around the centre and takes the tap.
    /// </summary>
    [Fact]
    public void A_panel_popping_in_from_scale_zero_is_not_hit_until_it_has_a_size()
    {
        RectTransform panel = null!;
        host.BuildScene("Test", _ =>
        {
            var canvas = UiBuilder.Canvas();
            UiBuilder.Button(canvas.transform, "StartPanel button", Vector2.Zero, new Vector2(200f, 200f), clicks);
            panel = UiBuilder.Stretched(canvas.transform, "LevelPanel");
            UiBuilder.Button(panel.transform, "BiggerButton", Vector2.Zero, new Vector2(200f, 200f), clicks);
        });
        panel.transform.localScale = Vector3.Zero;
        host.Step();

        host.Tap(Centre);
        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        host.Tap(Centre);

        Assert.Equal(new[] { "StartPanel button", "BiggerButton" }, clicks);
    }

    [Fact]
    public void A_click_needs_the_press_and_the_release_on_the_same_button()
    {
        Button a = null!;
        host.BuildScene("Test", _ =>
        {
            var canvas = UiBuilder.Canvas();
            a = UiBuilder.Button(canvas.transform, "A", new Vector2(-200f, 0f), new Vector2(100f, 100f), clicks);
            UiBuilder.Button(canvas.transform, "B", new Vector2(200f, 0f), new Vector2(100f, 100f), clicks);
        });
        host.Step();

        // The buttons sit 200 canvas units either side of the centre, which is 100 pixels.
        var onA = Centre + new Vector2(-100f, 0f);
        var onB = Centre + new Vector2(100f, 0f);
        host.Input.SetPointer(onA, true);
        host.Step();
        Assert.True(a.isPressed);
        // The pointer moves to B while still held, and the release there clicks neither button: A
        // lost the pointer and B never received the press.
        host.Input.SetPointer(onB, true);
        host.Step();
        host.Input.SetPointer(onB, false);
        host.Step();

        Assert.Empty(clicks);
        Assert.False(a.isPressed);

        // Sliding off and back on before letting go still clicks.
        host.Input.SetPointer(onA, true);
        host.Step();
        host.Input.SetPointer(onB, true);
        host.Step();
        host.Input.SetPointer(onA, false);
        host.Step();
        Assert.Equal(new[] { "A" }, clicks);
    }

    /// <summary>
    /// Several presses and releases can queue up before a single step. None may be merged or
    /// dropped, so three taps give three clicks in one frame.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_tap_pressed_and_released_within_one_frame_is_one_click(int taps)
    {
        host.BuildScene("Test", _ => UiBuilder.Button(UiBuilder.Canvas().transform, "Card", Vector2.Zero, new Vector2(200f, 200f), clicks));
        host.Step();

        for (int i = 0; i < taps; i++) host.Input.TapPointer(Centre);
        host.Step();

        Assert.Equal(Enumerable.Repeat("Card", taps), clicks);
    }

    /// <summary>
    /// The overlay stops the button beneath from clicking in both cases. passPressToWorld changes
    /// only whether the UI reports the press as taken, which is what pressTakenByUi shows.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_overlay_keeps_taps_from_the_button_beneath_and_can_leave_presses_to_the_world(bool passPressToWorld, bool takenByUi)
    {
        host.BuildScene("Test", _ =>
        {
            var canvas = UiBuilder.Canvas();
            UiBuilder.Button(canvas.transform, "Beneath", Vector2.Zero, new Vector2(200f, 200f), clicks);
            var overlay = UiBuilder.Centred(canvas.transform, "Dim", Vector2.Zero, new Vector2(1000f, 1000f)).gameObject.AddComponent<Image>();
            overlay.passPressToWorld = passPressToWorld;
        });
        host.Step();

        host.Input.SetPointer(Centre, true);
        host.Step();
        Assert.Equal(takenByUi, EventSystem.current.pressTakenByUi);
        host.Input.SetPointer(Centre, false);
        host.Step();
        Assert.Empty(clicks);
    }

    /// <summary>
    /// A press belongs to whatever lay under the pointer when it began. It began on empty space
    /// here, so releasing it over a button that appeared later must not click.
    /// </summary>
    [Fact]
    public void A_pointer_already_down_when_a_button_appears_never_clicks_it()
    {
        GameObject panel = null!;
        host.BuildScene("Test", _ =>
        {
            var canvas = UiBuilder.Canvas();
            panel = UiBuilder.Button(canvas.transform, "Card", Vector2.Zero, new Vector2(200f, 200f), clicks).gameObject;
            panel.SetActive(false);
        });
        host.Step();

        // A drag across the open city, over where the panel will be, held while the panel opens.
        host.Input.SetPointer(Centre + new Vector2(0f, 300f), true);
        host.Step();
        Assert.False(EventSystem.current.pressTakenByUi);
        host.Input.SetPointer(Centre, true);
        host.Step();
        panel.SetActive(true);
        // Several frames pass with the pointer held over the active card, so the card has been
        // laid out and could be hit before the release.
        host.Step(3);
        host.Input.SetPointer(Centre, false);
        host.Step();
        Assert.Empty(clicks);

        // The next press on it is the player's own: it clicks, and the UI took that press.
        host.Input.SetPointer(Centre, true);
        host.Step();
        Assert.True(EventSystem.current.pressTakenByUi);
        host.Input.SetPointer(Centre, false);
        host.Step();
        Assert.Equal(new[] { "Card" }, clicks);
    }

    /// <summary>
    /// Both taps are handled in one step. The target must be looked up again for the second tap,
    /// because the first one's listener has just hidden the upper button.
    /// </summary>
    [Fact]
    public void A_tap_that_closes_a_panel_lets_a_second_tap_in_the_same_frame_reach_what_lies_beneath()
    {
        GameObject top = null!;
        host.BuildScene("Test", _ =>
        {
            var canvas = UiBuilder.Canvas();
            UiBuilder.Button(canvas.transform, "Under", Vector2.Zero, new Vector2(200f, 200f), clicks);
            var over = UiBuilder.Button(canvas.transform, "Over", Vector2.Zero, new Vector2(200f, 200f), clicks);
            top = over.gameObject;
            over.onClick.AddListener(() => top.SetActive(false));
        });
        host.Step();

        host.Input.TapPointer(Centre);
        host.Input.TapPointer(Centre);
        host.Step();

        Assert.Equal(new[] { "Over", "Under" }, clicks);
    }

    /// <summary>
    /// The label fills the button and lies in front of it. It handles no clicks itself, so the
    /// click has to pass up to the button that contains it.
    /// </summary>
    [Fact]
    public void A_tap_on_a_label_inside_a_button_clicks_the_button()
    {
        host.BuildScene("Test", _ =>
        {
            var canvas = UiBuilder.Canvas();
            var button = UiBuilder.Button(canvas.transform, "MissileButton", Vector2.Zero, new Vector2(300f, 120f), clicks);
            var label = UiBuilder.Stretched(button.transform, "Level").gameObject.AddComponent<Text>();
            label.text = "UNLOCK";
        });
        host.Step();

        host.Tap(Centre);

        Assert.Equal(new[] { "MissileButton" }, clicks);
    }

    /// <summary>
    /// The probe notes in its Update how many clicks have arrived. If the click came after Update
    /// in the release frame, clicksSeenInUpdate would still be 0. A time scale of zero must not
    /// hold up input.
    /// </summary>
    [Fact]
    public void Clicks_arrive_before_Update_and_also_while_the_clock_stands_still()
    {
        UpdateProbe probe = null!;
        host.BuildScene("Test", _ =>
        {
            var canvas = UiBuilder.Canvas();
            var button = UiBuilder.Button(canvas.transform, "Choice", Vector2.Zero, new Vector2(200f, 200f));
            probe = canvas.gameObject.AddComponent<UpdateProbe>();
            button.onClick.AddListener(() => probe.clicks++);
        });
        host.Step();
        Time.timeScale = 0f;

        host.Input.SetPointer(Centre, true);
        host.Step();
        host.Input.SetPointer(Centre, false);
        host.Step();

        Assert.Equal(1, probe.clicks);
        Assert.Equal(1, probe.clicksSeenInUpdate);
    }

    /// <summary>
    /// The panel is destroyed in the middle of the button's listener list. The listeners after it
    /// still run for that click, and the second tap finds no button.
    /// </summary>
    [Fact]
    public void A_listener_that_destroys_the_panel_of_its_button_is_fine()
    {
        GameObject panel = null!;
        host.BuildScene("Test", _ =>
        {
            var canvas = UiBuilder.Canvas();
            panel = UiBuilder.Stretched(canvas.transform, "LevelPanel").gameObject;
            var button = UiBuilder.Button(panel.transform, "BiggerButton", Vector2.Zero, new Vector2(200f, 200f), clicks);
            button.onClick.AddListener(() => EngineObject.Destroy(panel));
            button.onClick.AddListener(() => clicks.Add("second listener"));
        });
        host.Step();

        host.Tap(Centre);
        host.Tap(Centre);

        // The variable still holds the object, and the overloaded comparison reports a destroyed
        // object as null. Assert.Null would test the reference itself and fail.
        Assert.True(panel == null);
        Assert.Equal(new[] { "BiggerButton", "second listener" }, clicks);
    }

    /// <summary>
    /// The canvas spans the window, but its empty area does not count as UI: the corner at (10, 10)
    /// has no graphic under it. The pointer is up throughout, so hovering alone is enough.
    /// </summary>
    [Fact]
    public void The_pointer_is_over_the_UI_only_on_a_graphic_that_can_be_hit()
    {
        host.BuildScene("Test", _ =>
        {
            var canvas = UiBuilder.Canvas();
            UiBuilder.Button(canvas.transform, "VibButton", Vector2.Zero, new Vector2(100f, 100f));
        });
        host.Step();

        host.Input.SetPointer(Centre, false);
        host.Step();
        Assert.True(EventSystem.current.IsPointerOverGameObject());

        host.Input.SetPointer(new Vector2(10f, 10f), false);
        host.Step();
        Assert.False(EventSystem.current.IsPointerOverGameObject());
    }

    /// <summary>
    /// Listeners added in code stay with the button they were added to. The copy starts without the
    /// template's listener, and adding one to the copy leaves the template's count at 1.
    /// </summary>
    [Fact]
    public void Each_copy_of_a_button_has_its_own_listeners()
    {
        var template = GameObject.CreateTemplate("Button");
        RectTransform.Of(template).sizeDelta = new Vector2(100f, 100f);
        template.AddComponent<Image>();
        var templateButton = template.AddComponent<Button>();
        templateButton.onClick.AddListener(() => clicks.Add("template"));

        Canvas canvas = null!;
        host.BuildScene("Test", _ => canvas = UiBuilder.Canvas());
        var copy = GameObject.Instantiate(template, canvas.transform).GetComponent<Button>()!;
        copy.onClick.AddListener(() => clicks.Add("copy"));
        host.Step();

        host.Tap(Centre);

        Assert.Equal(new[] { "copy" }, clicks);
        Assert.Equal(1, templateButton.onClick.listenerCount);
    }

    /// <summary>
    /// The value follows the pointer's position along the slider: (100 - 50) / 200 = 0.25 at the
    /// press and 150 / 200 = 0.75 after the drag. The release at the same place changes nothing, so
    /// the listener hears two values.
    /// </summary>
    [Fact]
    public void Dragging_a_slider_sets_its_value_and_tells_the_listeners()
    {
        Slider slider = null!;
        var values = new List<float>();
        host.BuildScene("Test", _ =>
        {
            var canvas = UiBuilder.Canvas();
            slider = UiBuilder.Centred(canvas.transform, "Slider", Vector2.Zero, new Vector2(400f, 40f)).gameObject.AddComponent<Slider>();
            slider.gameObject.AddComponent<Image>();
            var area = UiBuilder.Stretched(slider.transform, "Fill Area");
            slider.fillRect = UiBuilder.Stretched(area.transform, "Fill");
            slider.fillRect.gameObject.AddComponent<Image>();
            slider.onValueChanged.AddListener(values.Add);
        });
        host.Step();

        // The slider spans 200 pixels centred on the window: press at a quarter, drag to three quarters.
        host.Input.SetPointer(Centre + new Vector2(-50f, 0f), true);
        host.Step();
        Assert.Equal(0.25f, slider.value, 3);
        host.Input.SetPointer(Centre + new Vector2(50f, 0f), true);
        host.Step();
        host.Input.SetPointer(Centre + new Vector2(50f, 0f), false);
        host.Step();

        Assert.Equal(0.75f, slider.value, 3);
        // The fill shows the value through its right anchor, so its size follows that of the
        // slider.
        Assert.Equal(new Vector2(0.75f, 1f), slider.fillRect!.anchorMax);
        Assert.Equal(new[] { 0.25f, 0.75f }, values, new ToleranceComparer(1e-3f));
    }

    /// <summary>
    /// Listeners are told when the stored value changes, not whenever it is assigned. Writing the
    /// same value back inside the listener therefore causes no further call.
    /// </summary>
    [Fact]
    public void A_value_listener_that_writes_the_value_back_is_called_once()
    {
        var values = new List<float>();
        var slider = new GameObject("LoadingSlider").AddComponent<Slider>();
        slider.onValueChanged.AddListener(v =>
        {
            values.Add(v);
            slider.value = Math.Clamp(v, 0f, 1f);
        });

        slider.value = 0.5f;
        // 2 is limited to 1 before it is stored and reported. 3 is limited to 1 as well, which is
        // no change, so the list ends with two entries.
        slider.value = 2f;
        slider.value = 3f;

        Assert.Equal(new[] { 0.5f, 1f }, values);
    }

    /// <summary>
    /// Lets xUnit compare the two float sequences element by element with an allowed difference.
    /// </summary>
    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values that count as equal must share a hash code, and with a tolerance no hash of the
        /// number could ensure that, so one constant serves them all.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
