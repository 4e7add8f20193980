using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Rendering;
using Gorge.Platform.Timing;

namespace Gorge.Game.Tests.Window;

/// <summary>Saves a frame of the untouched scene, then starts swallowing its renderer's object, as a player would see it.</summary>
internal sealed class SwallowOnCue : Behaviour
{
    public string beforePath = string.Empty;
    public int captureFrame = 3;
    public Vector3 point;
    public float reach = 5f;

    protected override void Update()
    {
        if (Time.frameCount == captureFrame)
        {
            ScreenCapture.CaptureScreenshot(beforePath);
        }
        else if (Time.frameCount == captureFrame + 1)
        {
            var material = GetComponent<MeshRenderer>()!.material!;
            material.SetFloat("Vector1_1fb4f188a6684272befb03a13923bd4f", 0.9f);
            material.SetVector("Vector3_40e193de972c43a6a6661fbd1e8a0720", point);
            material.SetFloat("Vector1_d547e6208f8b4fe8bf7686eff0e4bb8d", reach);
        }
    }
}
