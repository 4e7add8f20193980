/*
 * Assembles the loading scene in one pass, each object made before the one that hangs from it:
 * canvas, stretched panel, then the bar.
 */
using Gorge.Game.UI;
using Gorge.Platform.Core;
using Gorge.Platform.Rendering;
using Gorge.Platform.Scenes;

namespace Gorge.Game.Content;

/// <summary>"LoadScene": a camera, "Canvas01" and the loading bar that leads into the city.</summary>
public static class LoadSceneBuilder
{
    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.AddComponent<Camera>();
        var canvas = UiFactory.Canvas(UiFactory.CanvasName).gameObject;
        // The object is named after LoadPanel, while the component it carries is a LoadingPanel.
        var loading = UiFactory.Stretch(canvas.transform, LoadPanel.name);
        var panel = loading.gameObject.AddComponent<LoadingPanel>();
        PanelTemplates.LoadingBar(loading.transform, panel);
    }
}
