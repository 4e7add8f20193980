using System.Numerics;
using Raylib_cs;

namespace Gorge.Platform.Raylib.Gpu;

/// <summary>
/// The lit and shadow passes: instanced draws of mesh batches with one
/// directional light, a PCF shadow map, fog and the swallow effect, the opaque
/// ones after a depth-only pass so that each pixel is shaded once.
/// </summary>
internal sealed unsafe class LitPipeline : IDisposable
{
    private readonly Shader lit;
    private readonly Shader shadow;
    private readonly Shader depth;
    private readonly int depthViewProjection;
    private readonly int litViewProjection, litLightViewProjection, litTexture, litShadowMap;
    private readonly int litLightDirection, litLightColor, litAmbientSky, litAmbientGround, litViewPosition;
    private readonly int litFogColor, litFogRamp, litShadowStrength;
    private readonly int shadowLightViewProjection;

    public LitPipeline(string shaderDirectory, int shadowMapSize)
    {
        lit = LoadProgram(shaderDirectory, "lit_instanced.vs", "lit.fs");
        shadow = LoadProgram(shaderDirectory, "shadow_instanced.vs", "shadow.fs");
        depth = LoadProgram(shaderDirectory, "depth_instanced.vs", "shadow.fs");
        depthViewProjection = Raylib_cs.Raylib.GetShaderLocation(depth, "viewProjection");
        litViewProjection = Raylib_cs.Raylib.GetShaderLocation(lit, "viewProjection");
        litLightViewProjection = Raylib_cs.Raylib.GetShaderLocation(lit, "lightViewProjection");
        litTexture = Raylib_cs.Raylib.GetShaderLocation(lit, "texture0");
        litShadowMap = Raylib_cs.Raylib.GetShaderLocation(lit, "shadowMap");
        litLightDirection = Raylib_cs.Raylib.GetShaderLocation(lit, "lightDirection");
        litLightColor = Raylib_cs.Raylib.GetShaderLocation(lit, "lightColor");
        litAmbientSky = Raylib_cs.Raylib.GetShaderLocation(lit, "ambientSky");
        litAmbientGround = Raylib_cs.Raylib.GetShaderLocation(lit, "ambientGround");
        litViewPosition = Raylib_cs.Raylib.GetShaderLocation(lit, "viewPosition");
        litFogColor = Raylib_cs.Raylib.GetShaderLocation(lit, "fogColor");
        litFogRamp = Raylib_cs.Raylib.GetShaderLocation(lit, "fogRamp");
        litShadowStrength = Raylib_cs.Raylib.GetShaderLocation(lit, "shadowStrength");
        shadowLightViewProjection = Raylib_cs.Raylib.GetShaderLocation(shadow, "lightViewProjection");
        ShadowMap = new ShadowMap(shadowMapSize);
    }

    public InstanceBuffer Instances { get; } = new();
    public ShadowMap ShadowMap { get; private set; }

    /// <summary>Makes the shadow map <paramref name="size"/> texels square, if it is not already.</summary>
    public void UseShadowMapSize(int size)
    {
        if (ShadowMap.Size == size) return;
        ShadowMap = ShadowMap.Resized(ShadowMap, ref previousShadowMap, size);
    }

    private ShadowMap? previousShadowMap;

    /// <summary>GL draw calls issued since the last <see cref="ResetStats"/>.</summary>
    public int DrawCalls { get; private set; }

    public void ResetStats() => DrawCalls = 0;

    /// <summary>Set to measure each pass on its own (GL is made to finish around each one).</summary>
    public PassProbe? Probe { get; set; }

    private PassCounts counts;
    private Frustum cullFrustum;

    /// <summary>
    /// Renders the casters' depth from the light into the frame's map, over a copy of a part of
    /// <paramref name="copyFrom"/> (the still casters' map, at texel <paramref name="copyX"/>, <paramref name="copyY"/>)
    /// when given, else over a cleared map. Leaves the scene's framebuffer bound.
    /// </summary>
    public void RenderShadows(in Matrix4x4 lightViewProjection, ReadOnlySpan<DrawBatch> batches, ShadowMap? copyFrom = null, int copyX = 0, int copyY = 0) =>
        RenderShadowsInto(ShadowMap, lightViewProjection, batches, copyFrom, copyX, copyY, PassProbe.Pass.Shadow);

    /// <summary>Renders the casters' depth from the light into <paramref name="map"/>, cleared first or over a copy as above.</summary>
    public void RenderShadowsInto(
        ShadowMap map, in Matrix4x4 lightViewProjection, ReadOnlySpan<DrawBatch> batches, ShadowMap? copyFrom = null, int copyX = 0, int copyY = 0,
        PassProbe.Pass pass = PassProbe.Pass.ShadowCache)
    {
        BeginPass();
        cullFrustum = Frustum.From(lightViewProjection);
        map.SceneTarget = ShadowMap.SceneTarget;
        map.Begin(copyFrom, copyX, copyY);
        Rlgl.EnableShader(shadow.Id);
        SetMatrix(shadowLightViewProjection, lightViewProjection);
        DrawBatches(batches);
        Rlgl.DisableShader();
        RestoreCulling();
        map.End();
        EndPass(pass);
    }

    /// <summary>
    /// Renders the batches lit into the current framebuffer; depth test on. Opaque batches lay their depth
    /// down first and are shaded in a second pass; see-through ones blend over it without writing depth.
    /// </summary>
    public void RenderLit(in FrameLighting frame, ReadOnlySpan<DrawBatch> batches, bool transparent)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        cullFrustum = Frustum.From(frame.ViewProjection);
        if (transparent)
        {
            Rlgl.DisableDepthMask();
            Rlgl.EnableColorBlend();
        }
        else
        {
            // Depth first, then colour where the depth matches: the lit shader runs once a pixel, for the
            // nearest surface, instead of for everything drawn over before it is covered.
            BeginPass();
            Rlgl.EnableDepthMask();
            Rlgl.EnableShader(depth.Id);
            DefaultPartZero();
            SetMatrix(depthViewProjection, frame.ViewProjection);
            Native.GlColorMask.Set(false);
            DrawBatches(batches);
            Native.GlColorMask.Set(true);
            Rlgl.DisableShader();
            Rlgl.DisableDepthMask();
            EndPass(PassProbe.Pass.Depth);
        }

        BeginPass();
        Rlgl.EnableShader(lit.Id);
        DefaultPartZero();
        SetMatrix(litViewProjection, frame.ViewProjection);
        SetMatrix(litLightViewProjection, frame.LightViewProjection);
        SetVec3(litLightDirection, frame.LightDirection);
        SetVec3(litLightColor, frame.LightColor);
        SetVec3(litAmbientSky, frame.AmbientSky);
        SetVec3(litAmbientGround, frame.AmbientGround);
        SetVec3(litViewPosition, frame.Eye);
        SetVec3(litFogColor, frame.FogColor);
        // The fog's linear ramp from start to end, folded into one multiply-add a pixel.
        float fogScale = 1f / MathF.Max(frame.FogEnd - frame.FogStart, 0.001f);
        var fog = new Vector2(fogScale, -frame.FogStart * fogScale);
        Rlgl.SetUniform(litFogRamp, &fog, (int)ShaderUniformDataType.Vec2, 1);
        float strength = ShadowMap.Valid ? frame.ShadowStrength : 0f;
        Rlgl.SetUniform(litShadowStrength, &strength, (int)ShaderUniformDataType.Float, 1);

        int slot = 1;
        Rlgl.SetUniform(litShadowMap, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(ShadowMap.DepthTexture);
        slot = 0;
        Rlgl.SetUniform(litTexture, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);

        uint bound = uint.MaxValue;
        foreach (ref readonly var batch in batches)
        {
            if (batch.Count == 0) continue;
            uint texture = batch.Texture != 0 ? batch.Texture : Rlgl.GetTextureIdDefault();
            if (texture != bound)
            {
                Rlgl.EnableTexture(texture);
                bound = texture;
            }
            DrawBatch(batch);
        }

        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        RestoreCulling();
        Rlgl.EnableDepthMask();
        EndPass(transparent ? PassProbe.Pass.Transparent : PassProbe.Pass.Lit);
    }

    /// <summary>
    /// Has the lit shader read the frame's shadow map once, before anything of the scene is drawn, by drawing one
    /// triangle of <paramref name="batch"/> placed wholly outside the view (it touches no pixel). Software GL holds
    /// the first read of a map drawn in the same frame until that map is done, and sends off whatever it has of the
    /// scene so far to be drawn with it: read at the lit pass, that stalled the frame on the depth pass as well and
    /// split the scene in two. Read here, only the shadow map's own drawing is waited for, and the scene's
    /// passes then go to the driver in one piece.
    /// </summary>
    public void ReadShadowMapEarly(in DrawBatch batch)
    {
        var chunks = batch.Mesh.Chunks(batch.SubMesh);
        if (batch.Count == 0 || chunks.Count == 0 || chunks[0].IndexCount < 3) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(lit.Id);
        // Every vertex lands at x = 2w in clip space: beyond the right edge, so the triangle is dropped whole.
        var outside = default(Matrix4x4);
        outside.M41 = 2f;
        outside.M44 = 1f;
        SetMatrix(litViewProjection, outside);
        int slot = 1;
        Rlgl.SetUniform(litShadowMap, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(ShadowMap.DepthTexture);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableVertexArray(chunks[0].Vao);
        Instances.BindAttributes(batch.First);
        Rlgl.DrawVertexArrayElementsInstanced(0, 3, null, 1);
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
    }

    private void BeginPass()
    {
        counts = default;
        if (Probe is null) return;
        Rlgl.DrawRenderBatchActive();
        Probe.Begin();
    }

    private void EndPass(PassProbe.Pass pass) => Probe?.End(pass, counts);

    /// <summary>Meshes made in one piece have no part buffer: their vertices read this value, part 0.</summary>
    private static void DefaultPartZero()
    {
        float zero = 0f;
        Rlgl.SetVertexAttributeDefault((int)GlConst.PartLocation, &zero, (int)ShaderAttributeDataType.Float, 1);
    }

    private void DrawBatches(ReadOnlySpan<DrawBatch> batches)
    {
        foreach (ref readonly var batch in batches)
        {
            if (batch.Count > 0) DrawBatch(batch);
        }
    }

    private void DrawBatch(in DrawBatch batch)
    {
        // GL's front faces are the counter-clockwise ones: culling "front" skips counter-clockwise.
        if (batch.Cull == 0)
        {
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(batch.Cull == 1 ? CullFront : CullBack);
        }

        var chunks = batch.Mesh.Chunks(batch.SubMesh);
        for (int i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            Rlgl.EnableVertexArray(chunk.Vao);
            Instances.BindAttributes(batch.First);
            if (!batch.CullClusters || chunk.Clusters.Length == 0)
            {
                DrawRange(0, chunk.IndexCount, chunk.VertexCount, batch.Count);
                continue;
            }

            // Only the parts of the mesh in view; neighbouring ones go in one call.
            int runStart = -1, runEnd = 0, runVertices = 0;
            foreach (var cluster in chunk.Clusters)
            {
                if (cullFrustum.Intersects(Vector3.Transform(cluster.Centre, batch.World), cluster.Radius * batch.WorldScale))
                {
                    if (runStart < 0) runStart = cluster.FirstIndex;
                    runEnd = cluster.FirstIndex + cluster.IndexCount;
                    runVertices += cluster.VertexCount;
                }
                else if (runStart >= 0)
                {
                    DrawRange(runStart, runEnd - runStart, runVertices, batch.Count);
                    runStart = -1;
                    runVertices = 0;
                }
            }

            if (runStart >= 0) DrawRange(runStart, runEnd - runStart, runVertices, batch.Count);
        }
        Rlgl.DisableVertexArray();
    }

    /// <summary>Draws <paramref name="indexCount"/> indices of the bound chunk from <paramref name="firstIndex"/> on, for every instance.</summary>
    private void DrawRange(int firstIndex, int indexCount, int vertices, int instances)
    {
        Rlgl.DrawVertexArrayElementsInstanced(firstIndex, indexCount, null, instances);
        DrawCalls++;
        counts.Calls++;
        counts.Instances += instances;
        counts.Vertices += (long)vertices * instances;
        counts.Triangles += (long)(indexCount / 3) * instances;
    }

    private const int CullFront = 0;
    private const int CullBack = 1;

    private static void RestoreCulling()
    {
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
    }

    private static void SetMatrix(int location, in Matrix4x4 m)
    {
        // rlgl uploads raylib's column-major layout; ours is row-vector, so hand it the transpose.
        Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(m));
    }

    private static void SetVec3(int location, Vector3 v) =>
        Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec3, 1);

    private static Shader LoadProgram(string directory, string vertexFile, string fragmentFile)
    {
        string vs = ShaderSource.Load(directory, vertexFile);
        string fs = ShaderSource.Load(directory, fragmentFile);
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(vs, fs);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"shader {vertexFile} + {fragmentFile} did not compile (see the log above)");
        return shader;
    }

    public void Dispose()
    {
        Instances.Dispose();
        ShadowMap.Dispose();
        previousShadowMap?.Dispose();
        Raylib_cs.Raylib.UnloadShader(lit);
        Raylib_cs.Raylib.UnloadShader(shadow);
        Raylib_cs.Raylib.UnloadShader(depth);
    }
}
