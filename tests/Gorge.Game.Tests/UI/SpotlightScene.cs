using System.Numerics;
using Gorge.Game.Content;
using Gorge.Game.DevTools;
using Gorge.Game.UI;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Physics;
using Gorge.Platform.Timing;
using Gorge.Platform.UI;

namespace Gorge.Game.Tests.UI;

/// <summary>
/// A canvas with a big button that counts the taps reaching it, and a ring in front of it: on its own, or as the
/// mask of a spotlight panel, optionally with a guide over a few small targets.
/// </summary>
internal sealed class SpotlightScene
{
    public HeadlessHost Host { get; private init; } = null!;

    public CircleImage Ring { get; private set; } = null!;

    public HoleMaskPanel? Panel { get; private set; }

    public HoleMaskBehaviourScript? Guide { get; private set; }

    public HoleMaskDemo? Demo { get; private set; }

    public List<RectTransform> Targets { get; } = new();

    public int TapsBeneath { get; private set; }

    /// <summary>Screen pixels of a point given in canvas units from the canvas centre (the window is 540 x 960 unless said).</summary>
    public static Vector2 ScreenOf(Vector2 canvasPoint)
    {
        float scale = Canvas.ComputeScaleFactor(new Vector2(Screen.width, Screen.height), new Vector2(1080f, 1920f), CanvasScaleMode.Expand, 0.5f);
        return new Vector2(Screen.width, Screen.height) * 0.5f + (canvasPoint * scale);
    }

    /// <summary>A lone ring of <paramref name="size"/> canvas units at the canvas centre.</summary>
    public static SpotlightScene WithRing(float size, Action<CircleImage> setUp)
    {
        var scene = new SpotlightScene { Host = GameHost.Create() };
        scene.Host.BuildScene("Spotlight", _ =>
        {
            var canvas = scene.BuildCanvas();
            scene.Ring = UiFactory.Rect(canvas, "HoleMask", new Vector2(0.5f), Vector2.Zero, new Vector2(size)).gameObject.AddComponent<CircleImage>();
            setUp(scene.Ring);
        });
        scene.Host.Step();
        return scene;
    }

    /// <summary>A spotlight panel whose ring has an outer radius of <paramref name="radius"/>.</summary>
    public static SpotlightScene WithPanel(float radius) => Build(radius, null);

    /// <summary>A spotlight panel and the developer's check of it, aimed at a small target at <paramref name="target"/>.</summary>
    public static SpotlightScene WithDemo(float radius, Vector2 target) => Build(radius, null, target);

    /// <summary>A spotlight panel and a guide over small targets at <paramref name="targets"/> (canvas points; none is allowed).</summary>
    public static SpotlightScene WithGuide(float radius, params Vector2[] targets) => Build(radius, targets);

    private static SpotlightScene Build(float radius, Vector2[]? targets, Vector2? demoTarget = null)
    {
        var scene = new SpotlightScene { Host = GameHost.Create() };
        scene.Host.BuildScene("Spotlight", _ =>
        {
            var canvas = scene.BuildCanvas();
            var panel = UiFactory.Stretch(canvas, "HoleMaskPanel");
            scene.Ring = UiFactory.Rect(panel.transform, GuideContent.HoleMaskName, new Vector2(0.5f), Vector2.Zero, new Vector2(2f * radius)).gameObject.AddComponent<CircleImage>();
            scene.Ring.fill = false;
            scene.Ring.thickness = 0f;
            scene.Ring.sprite = "solid";
            scene.Panel = panel.gameObject.AddComponent<HoleMaskPanel>();
            if (demoTarget is { } aim)
            {
                scene.Demo = panel.gameObject.AddComponent<HoleMaskDemo>();
                scene.Demo.target = UiFactory.Rect(canvas, "DemoTarget", new Vector2(0.5f), aim, new Vector2(100f));
            }

            if (targets is null)
            {
                return;
            }

            foreach (var at in targets)
            {
                scene.Targets.Add(UiFactory.Rect(canvas, "Target", new Vector2(0.5f), at, new Vector2(100f)));
            }

            var tapArea = UiFactory.Rect(canvas, "Guide", new Vector2(0.5f), Vector2.Zero, new Vector2(10f));
            tapArea.gameObject.AddComponent<BoxCollider2D>().enabled = false;
            scene.Guide = tapArea.gameObject.AddComponent<HoleMaskBehaviourScript>();
            scene.Guide.target.AddRange(scene.Targets);
        });
        scene.Host.Step();
        return scene;
    }

    private Transform BuildCanvas()
    {
        var canvas = UiFactory.Stretch(null, "Canvas01");
        canvas.gameObject.AddComponent<Canvas>();
        var beneath = UiFactory.Panel(canvas.transform, "Beneath", new Vector2(0.5f), Vector2.Zero, new Vector2(6000f), Color.White);
        beneath.gameObject.AddComponent<Button>().onClick.AddListener(() => TapsBeneath++);
        return canvas.transform;
    }
}
