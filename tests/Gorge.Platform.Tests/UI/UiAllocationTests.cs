/*
 * Measures the steady cost of a HUD: a scene is built once and stepped, then drawing and
 * raycasting are repeated under AllocationCount. One pass is 100 rounds, so even a single small
 * allocation per round would show in the total.
 */
using System.Numerics;
using Gorge.Platform.Hosting;
using Gorge.Platform.UI;

namespace Gorge.Platform.Tests.UI;

public sealed class UiAllocationTests
{
    [Fact]
    public void Laying_out_drawing_and_hit_testing_a_steady_HUD_allocates_nothing()
    {
        var host = new HeadlessHost();
        host.BuildScene("Test", _ =>
        {
            var canvas = UiBuilder.Canvas();
            var panel = UiBuilder.Stretched(canvas.transform, "StartPanel");
            panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.9f;
            for (int i = 0; i < 10; i++)
            {
                // Centres run from -450 to 450 in steps of 100, so buttons 90 wide leave gaps of
                // 10 and never overlap.
                var button = UiBuilder.Button(panel.transform, "Slot" + i, new Vector2(-450f + (i * 100f), -800f), new Vector2(90f, 90f));
                var fill = UiBuilder.Image(button.transform, "Fill", Vector2.Zero, new Vector2(80f, 80f));
                fill.type = ImageType.Filled;
                fill.fillAmount = 0.3f;
                UiBuilder.Stretched(button.transform, "Level").gameObject.AddComponent<Text>().text = "level 1";
            }
        });
        host.Step(3);
        var system = EventSystem.current;

        long allocated = AllocationCount.Fewest(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                CanvasDrawList.Build(rebuildMeshes: true);
                // The point moves from x = 20 to x = 119, so the rounds don't repeat one identical
                // query.
                system.RaycastTop(new Vector2(20f + i, 60f));
            }
        });
        Assert.Equal(0, allocated);
        // Ten slots with three graphics each (button image, fill, text) give 30; this also proves
        // the measured loop had something to draw.
        Assert.Equal(30, CanvasDrawList.Count);
    }
}
