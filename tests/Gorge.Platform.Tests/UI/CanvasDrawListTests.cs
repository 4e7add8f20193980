/*
 * Checks the list of draw items that the UI produces for the renderer: their order, final colours,
 * screen corners and text scale. A test builds a scene in a HeadlessHost and must step it before
 * reading CanvasDrawList.Items, because the list reflects the last stepped frame. Find links a
 * graphic from the scene to its item in that list. The last test covers immediate-mode labels,
 * which are collected anew in each frame.
 */
using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Mathematics;
using Gorge.Platform.UI;

namespace Gorge.Platform.Tests.UI;

public sealed class CanvasDrawListTests
{
    /// <summary>
    /// The middle of the default 540 x 960 window in pixels, where a graphic placed at zero on the
    /// canvas appears.
    /// </summary>
    private static readonly Vector2 Centre = new(270f, 480f);

    /// <summary>
    /// The canvas with the higher order is built first, so creation order alone would give the
    /// wrong result. Within a canvas a parent precedes its children, and they precede the parent's
    /// later siblings. Inactive objects and disabled graphics get no item.
    /// </summary>
    [Fact]
    public void Graphics_are_listed_back_to_front_by_canvas_order_then_hierarchy()
    {
        var host = new HeadlessHost();
        host.BuildScene("Test", _ =>
        {
            var top = UiBuilder.Canvas("Top", sortingOrder: 5);
            UiBuilder.Image(top.transform, "Top image", Vector2.Zero, new Vector2(10f, 10f));
            var main = UiBuilder.Canvas("Main");
            var panel = UiBuilder.Image(main.transform, "Panel", Vector2.Zero, new Vector2(100f, 100f));
            UiBuilder.Image(panel.transform, "Panel child", Vector2.Zero, new Vector2(10f, 10f));
            UiBuilder.Image(main.transform, "Later sibling", Vector2.Zero, new Vector2(10f, 10f));
            var hidden = UiBuilder.Image(main.transform, "Hidden", Vector2.Zero, new Vector2(10f, 10f));
            hidden.gameObject.SetActive(false);
            UiBuilder.Image(main.transform, "Switched off", Vector2.Zero, new Vector2(10f, 10f)).enabled = false;
        });
        host.Step();

        var names = new List<string>();
        foreach (var item in CanvasDrawList.Items)
        {
            names.Add(item.graphic.name);
        }

        Assert.Equal(new[] { "Panel", "Panel child", "Later sibling", "Top image" }, names);
    }

    [Fact]
    public void Final_colours_carry_nested_group_alpha_and_the_pressed_tint_and_scale()
    {
        var host = new HeadlessHost();
        Image image = null!;
        Button button = null!;
        host.BuildScene("Test", _ =>
        {
            var canvas = UiBuilder.Canvas();
            var outer = UiBuilder.Stretched(canvas.transform, "Outer");
            outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
            var inner = UiBuilder.Stretched(outer.transform, "Inner");
            inner.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
            // Sits 400 units above the centre, which keeps it clear of the pointer that presses
            // the button.
            image = UiBuilder.Image(inner.transform, "Label", new Vector2(0f, 400f), new Vector2(100f, 100f));
            image.color = new Color(1f, 0f, 0f, 0.8f);
            button = UiBuilder.Button(inner.transform, "Button", Vector2.Zero, new Vector2(200f, 100f));
        });
        host.Step();

        var labelItem = Find(image);
        // The alphas of nested groups multiply with the graphic's own: 0.8 * 0.5 * 0.5 = 0.2. The
        // vertex tint carries the group part alone, 0.25.
        Assert.Equal(new Color(1f, 0f, 0f, 0.2f), labelItem.color);
        Assert.Equal(0.25f, labelItem.vertexTint.a, 4);

        host.Input.SetPointer(Centre, true);
        host.Step();
        var pressed = Find(button.targetGraphic!);
        // The button's image is white, so its drawn red channel equals that of the pressed colour.
        Assert.Equal(button.pressedColor.r, pressed.color.r, 4);
        Span<Vector2> corners = stackalloc Vector2[4];
        pressed.GetScreenCorners(corners);

        // 100 x 50 pixels drawn at 95 % around its centre.
        Assert.Equal(95f, corners[2].X - corners[0].X, 3);
        RectTransformTests.AssertNear(Centre, (corners[0] + corners[2]) / 2f);

        host.Input.SetPointer(Centre, false);
        host.Step();
        // After the release the pressed tint is gone and just the group alpha of 0.25 remains.
        Assert.Equal(Color.White with { a = 0.25f }, Find(button.targetGraphic!).color);
    }

    /// <summary>
    /// A 720 x 1280 window shows the 1080 x 1920 layout at two thirds, so a font size of 60 becomes
    /// 40 pixels.
    /// </summary>
    [Fact]
    public void Text_items_give_the_renderer_its_size_in_pixels()
    {
        var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = 720, ScreenHeight = 1280 });
        Text text = null!;
        host.BuildScene("Test", _ =>
        {
            var canvas = UiBuilder.Canvas();
            text = UiBuilder.Centred(canvas.transform, "Level", Vector2.Zero, new Vector2(300f, 90f)).gameObject.AddComponent<Text>();
            text.text = "3";
            text.fontSize = 60;
            text.alignment = TextAnchor.UpperRight;
        });
        host.Step();

        var item = Find(text);
        Assert.Equal(40f, text.fontSize * item.pixelsPerUnit, 3);
        Assert.Equal(0f, item.rotationDegrees, 3);
        // Fractions run from left to right and from bottom to top: upper right is (1, 1) and
        // middle left is (0, 0.5).
        Assert.Equal(new Vector2(1f, 1f), text.alignment.ToFraction());
        Assert.Equal(new Vector2(0f, 0.5f), TextAnchor.MiddleLeft.ToFraction());
    }

    [Fact]
    public void Immediate_mode_labels_last_one_frame()
    {
        var host = new HeadlessHost();
        host.BuildScene("Test", _ => new GameObject("Overlay").AddComponent<GuiProbe>());

        host.Step();
        host.Step();

        Assert.Equal(2, GuiProbe.drawn);
        Assert.Equal(0, Gui.Commands.Length);
        // The probe drew in both frames yet saw one command, not two, so the first frame's label
        // was cleared before the second was added.
        Assert.Equal(1, GuiProbe.seenDuringGui);
    }

    /// <summary>
    /// Searches by reference, since names may repeat. It throws when the graphic has no item, so a
    /// hidden graphic or a missing step fails with its name instead of returning an empty item.
    /// </summary>
    private static UIDrawItem Find(Graphic graphic)
    {
        foreach (var item in CanvasDrawList.Items)
        {
            if (ReferenceEquals(item.graphic, graphic))
            {
                return item;
            }
        }

        throw new InvalidOperationException($"{graphic.name} is not in the draw list.");
    }
}
