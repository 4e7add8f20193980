using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gorge.Platform.Raylib.Gpu;

/// <summary>
/// A raylib render batch of our own for immediate-mode drawing (UI, particles, lines), so the
/// draw calls it issues can be counted: it is flushed only through <see cref="Flush"/>, which
/// counts its non-empty draw entries, and <see cref="Room"/> flushes early instead of letting
/// raylib do it unseen when the buffer would overflow.
/// </summary>
internal sealed unsafe class CountingBatch : IDisposable
{
    private const int Quads = 8192;
    private RenderBatch* batch;

    public CountingBatch()
    {
        batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(1, Quads);
    }

    /// <summary>Draw calls flushed since the last <see cref="ResetCount"/>.</summary>
    public int DrawCalls { get; private set; }

    public void ResetCount() => DrawCalls = 0;

    /// <summary>Makes this batch the one raylib's immediate-mode calls fill (flushing the previous one).</summary>
    public void Begin() => Rlgl.SetRenderBatchActive(batch);

    /// <summary>Flushes and hands drawing back to raylib's own batch.</summary>
    public void End()
    {
        Flush();
        Rlgl.SetRenderBatchActive(null);
    }

    /// <summary>Flushes first when the batch could not take <paramref name="vertices"/> more, so every flush is counted.</summary>
    public void Room(int vertices)
    {
        int used = 0;
        for (int i = 0; i < batch->DrawCounter; i++) used += batch->Draws[i].VertexCount + batch->Draws[i].VertexAlignment;
        if (used + vertices + 8 >= Quads * 4 || batch->DrawCounter >= 250) Flush();
    }

    public void Flush()
    {
        for (int i = 0; i < batch->DrawCounter; i++)
        {
            if (batch->Draws[i].VertexCount > 0) DrawCalls++;
        }

        Rlgl.DrawRenderBatch(batch);
    }

    public void Dispose()
    {
        if (batch is null) return;
        Rlgl.UnloadRenderBatch(*batch);
        NativeMemory.Free(batch);
        batch = null;
    }
}
