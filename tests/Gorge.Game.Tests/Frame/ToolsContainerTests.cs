/*
 * Checks the static helpers of ToolsContainer against small headless scenes and, for the canvas
 * conversion, against the loaded city. A scene test declares its objects as nullable locals, fills
 * them inside the BuildScene callback and then hands them to the helper. Frames are stepped
 * explicitly, so layer queries and tweens run on simulated time.
 */
using System.Numerics;
using Gorge.Game.Frame;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Physics;
using Gorge.Platform.Rendering;
using Gorge.Platform.UI;

namespace Gorge.Game.Tests.Frame;

public sealed class ToolsContainerTests
{
    [Fact]
    public void NearestKeepsTheFirstOfEqualDistances()
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        Collider[] colliders = [];
        Transform? center = null;
        host.BuildScene("Near", _ =>
        {
            center = new GameObject("Center").transform;
            colliders =
            [
                Box("A", new Vector3(5, 0, 0)),
                Box("B", new Vector3(2, 0, 0)),
                Box("C", new Vector3(0, 0, 2)),
            ];
        });
        // A lies 5 away, B and C both 2. B wins because a later collider at an equal distance does
        // not replace it.
        Assert.Equal("B", ToolsContainer.Nearest(colliders, 3, center!.position)!.name);
        // The count limits the search to the front of the array: with 1 only A is looked at
        // although B is nearer, and with 0 the result is null.
        Assert.Equal("A", ToolsContainer.Nearest(colliders, 1, center.position)!.name);
        Assert.Null(ToolsContainer.Nearest(colliders, 0, center.position));
    }

    [Fact]
    public void SphereQueriesFindTheEnemiesInRangeOnTheirLayer()
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        Transform? center = null;
        host.BuildScene("Sphere", _ =>
        {
            center = new GameObject("Center").transform;
            Box("Near", new Vector3(2, 0, 0)).gameObject.layer = GameLayers.Enemy;
            Box("Far", new Vector3(9, 0, 0)).gameObject.layer = GameLayers.Enemy;
            Box("Other layer", new Vector3(1, 0, 0)).gameObject.layer = GameLayers.Building;
        });
        host.Step();
        var found = ToolsContainer.OverSphere(GameLayerMasks.Enemy, 4f, center!);
        Assert.Equal(["Near"], found.Select(c => c.name));
        // Near at 2 and Far at 9 are both inside radius 20, so here the distance decides.
        Assert.Equal("Near", ToolsContainer.NearestEnemy(GameLayerMasks.Enemy, 20f, center!)!.name);
        // The unit box Near begins 1.5 from the centre, out of reach of radius 1. The Building box
        // does overlap that sphere, so a null also shows that the mask drops it.
        Assert.Null(ToolsContainer.NearestEnemy(GameLayerMasks.Enemy, 1f, center!));
    }

    [Fact]
    public void ScreenToCanvasIsMeasuredFromTheCentre()
    {
        GameHost.InCity();
        var size = ToolsContainer.CanvasSize;
        Assert.Equal(new Vector2(1080, 1920), size);
        Assert.Equal(Vector2.Zero, ToolsContainer.ScreenToUGUI(new Vector3(270, 480, 0)));
        // One pixel of the 540 x 960 window is two canvas units: (0 - 270) * 2 = -540 and (0 -
        // 480) * 2 = -960.
        Assert.Equal(new Vector2(-540, -960), ToolsContainer.ScreenToUGUI(Vector3.Zero));
    }

    [Fact]
    public void SwallowRefreshWritesReachAndDrawInPoint()
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        Transform? body = null;
        host.BuildScene("Eat", _ => body = new GameObject("Body").transform);
        body!.position = new Vector3(3, 0, 4);
        var material = new Material("M");
        ToolsContainer.BeEaten(Vector3.Zero, body, [material], 0.5f);
        // The body stands sqrt(9 + 16) = 5 from the point, and the 0.5 passed in is added to that.
        Assert.Equal(5.5f, material.GetFloat(ComStringStatic.rangeName), 4);
        Assert.Equal(Vector4.Zero, material.GetVector(ComStringStatic.HolePosName));
    }

    [Fact]
    public void FillTweensReachTheirValueAndMissingComponentsGoOnTheRoot()
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        Image? image = null;
        GameObject? panel = null;
        host.BuildScene("Fill", _ =>
        {
            panel = new GameObject("Panel");
            var bar = new GameObject("Expbar", panel.transform);
            new GameObject("Exp", bar.transform);
            image = new GameObject("Bar").AddComponent<Image>();
        });
        image!.fillAmount = 0.25f;
        float target = 0.75f;
        ToolsContainer.TweenNumberImage(ref target, 0.5f, image);
        host.StepSeconds(0.25f);
        Assert.InRange(image.fillAmount, 0.26f, 0.74f);
        // Brings the total to 0.55 seconds, just past the end of the 0.5 second tween.
        host.StepSeconds(0.3f);
        Assert.Equal(0.75f, image.fillAmount, 4);

        // The child at Expbar/Exp exists but holds no Image, so the component lands on the panel
        // itself.
        var added = ToolsContainer.AddOrGetComponent<Image>(panel!, "Expbar/Exp");
        Assert.Same(panel, added.gameObject);
    }

    private static BoxCollider Box(string name, Vector3 at)
    {
        var box = new GameObject(name).AddComponent<BoxCollider>();
        box.transform.position = at;
        box.size = new Vector3(1f);
        return box;
    }
}
