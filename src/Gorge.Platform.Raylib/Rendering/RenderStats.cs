namespace Gorge.Platform.Raylib.Rendering;

/// <summary>What the last frame cost the GPU side.</summary>
public readonly record struct RenderStats(int DrawCalls, int Objects, int ShadowCasters, int Batches, int UiDrawCalls);
