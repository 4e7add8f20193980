/*
 * Checks that a panel copy made ahead builds its first meshes without allocating, once for each
 * kind of shape. The scene holds an inactive template and a visible twin with the same shape; the
 * twin's build runs the mesh code during the steps, so the measurement sees only what the copy
 * itself costs. The order matters: copy, step, activate, wait for warm-up, then measure a single
 * build.
 */
using System.Numerics;
using Gorge.Game.Content;
using Gorge.Game.UI;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;
using Gorge.Platform.UI;

namespace Gorge.Game.Tests.UI;

public sealed class PanelMeshAllocationTests
{
    // Each shape as the panels use them; the vertices its first mesh has show the mesh was really built.
    [Theory]
    [InlineData("star", 11)]
    [InlineData("ring shape", 96)]
    [InlineData("polygon", 25)]
    [InlineData("ring", 180)]
    [InlineData("disc", 91)]
    [InlineData("radial fill", 7)]
    public void A_ready_copy_of_a_panel_builds_its_first_mesh_without_garbage(string shape, int vertices)
    {
        var host = GameHost.Create();
        Transform canvas = null!;
        GameObject template = null!;
        host.BuildScene("Panels", _ =>
        {
            canvas = UiFactory.Stretch(null, "Canvas01").transform;
            canvas.gameObject.AddComponent<Canvas>();
            template = UiFactory.Stretch(null, "Panel", template: true).gameObject;
            AddShape(UiFactory.Rect(template.transform, "Icon", new Vector2(0.5f), Vector2.Zero, new Vector2(200f)).gameObject, shape);

            // The same shape already on screen: the first build's code has run before the copy is shown.
            AddShape(UiFactory.Rect(canvas, "Shown", new Vector2(0.5f), new Vector2(300f, 0f), new Vector2(200f)).gameObject, shape);
        });
        var ready = TemplateCopy.Make(template, canvas);
        host.Step(3);

        ready.Copy.SetActive(true);
        var icon = ready.Copy.transform.Find("Icon")!.GetComponent<Graphic>()!;

        // The copy's first build is measured once: what a game's code warm-up does on its own threads must be done.
        AllocationCount.WaitForWarmUp();
        // This counter covers the current thread only, so the build has to run on the same thread
        // as both readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        CanvasDrawList.Build(rebuildMeshes: true);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The mesh is read after the second reading, so fetching it cannot add to the measured
        // bytes.
        icon.GetMesh(out var mesh, out _);
        Assert.Equal(vertices, mesh.Count);
        Assert.Equal(0, allocated);
    }

    private static void AddShape(GameObject obj, string shape)
    {
        // The expected vertex counts fit these settings: the star with 5 sides has 2 x 5 + 1 = 11
        // and the ring shape with 48 sides has 2 x 48 = 96. The polygon keeps the component's
        // default settings.
        switch (shape)
        {
            case "star":
                var star = obj.AddComponent<ShapeGraphic>();
                star.sides = 5;
                star.starInner = 0.4f;
                break;
            case "ring shape":
                var ring = obj.AddComponent<ShapeGraphic>();
                ring.ringThickness = 0.2f;
                ring.sides = 48;
                break;
            case "polygon":
                obj.AddComponent<ShapeGraphic>();
                break;
            case "ring":
            case "disc":
                var circle = obj.AddComponent<CircleImage>();
                // Only fill separates the two cases: with 90 segments the open ring has 2 x 90 =
                // 180 vertices and the filled disc 90 + 1 = 91.
                circle.fill = shape == "disc";
                circle.segements = 90;
                circle.thickness = 20f;
                break;
            default:
                var fill = obj.AddComponent<Image>();
                fill.color = Color.White;
                fill.type = ImageType.Filled;
                fill.fillMethod = FillMethod.Radial360;
                fill.fillAmount = 0.9f;
                break;
        }
    }
}
