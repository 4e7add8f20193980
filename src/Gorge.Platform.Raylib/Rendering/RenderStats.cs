namespace Gorge.Platform.Raylib.Rendering;

/// <summary>What the last frame cost the GPU side, and the fraction of the window's resolution the 3D scene was drawn at.</summary>
public readonly record struct RenderStats(int DrawCalls, int Objects, int ShadowCasters, int Batches, int UiDrawCalls, float RenderScale = 1f);
