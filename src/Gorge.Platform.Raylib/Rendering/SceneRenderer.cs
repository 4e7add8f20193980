using System.Numerics;
using Gorge.Platform.Raylib.Gpu;
using Gorge.Platform.Rendering;
using Gorge.Platform.Scenes;
using Material = Gorge.Platform.Rendering.Material;
using EngineColor = Gorge.Platform.Mathematics.Color;

namespace Gorge.Platform.Raylib.Rendering;

/// <summary>
/// Draws the world as the main camera sees it: mesh renderers culled against the view, grouped
/// by mesh and texture into instanced draws, lit by the first directional light with a shadow
/// map, fogged toward the sky colour. Per-renderer colour and the swallow properties travel per
/// instance, so renderers with their own material instances still share a draw call.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>
    /// Texels per side of the shadow map at full size. The light's box hugs the view's ground footprint, so
    /// 1024 keeps edges crisp on a phone-sized view while software GL clears and fills four
    /// times less than at 2048.
    /// </summary>
    public const int DefaultShadowMapSize = 1024;

    private const int SmallestShadowMapSize = 256;

    // Batches and see-through items a pass has room for from the start: a busier view than any before (a new kind of
    // enemy, a panel's models) then finds its room made instead of growing the lists in the middle of play.
    private const int UsualBatches = 256;

    private readonly LitPipeline pipeline;
    private readonly Dictionary<BatchKey, int> batchLookup = new(UsualBatches);
    private readonly List<BatchKey> batchKeys = new(UsualBatches);
    private readonly List<float> batchRadius = new(UsualBatches);

    // Where a batch's first instance stands, its scale, and whether its geometry stays where its mesh says (no pull):
    // a batch of one such instance draws only the parts of a wide mesh in view.
    private readonly List<(Matrix4x4 World, float Scale, bool InPlace)> batchPlacement = new(UsualBatches);
    private static readonly Comparison<DrawBatch> SmallFirst = static (a, b) => a.Radius.CompareTo(b.Radius);
    private static readonly Comparison<DrawBatch> ByQueue = static (a, b) => a.Queue.CompareTo(b.Queue);
    private static readonly Comparison<Item> FarFirst = static (a, b) => b.Depth.CompareTo(a.Depth);
    private Item[] items = new Item[1024];
    private int itemCount;
    private int[] batchFill = new int[UsualBatches];
    private DrawBatch[] shadowBatches = new DrawBatch[UsualBatches];
    private DrawBatch[] opaqueBatches = new DrawBatch[UsualBatches];
    private DrawBatch[] transparentBatches = new DrawBatch[UsualBatches];
    private int shadowBatchCount, opaqueBatchCount, transparentBatchCount;
    private Item[] farFirst = new Item[UsualBatches];
    private bool anyTransparent;
    private ShadowReach shadowReach;
    private Frustum cacheFrustum;
    private readonly StaticShadowCache shadowCache = new();
    private DrawBatch[] stillBatches = new DrawBatch[UsualBatches];

    private readonly int fullShadowMapSize;

    public SceneRenderer(string assetsDirectory, int shadowMapSize = DefaultShadowMapSize)
    {
        fullShadowMapSize = shadowMapSize;
        pipeline = new LitPipeline(Path.Combine(assetsDirectory, "shaders"), shadowMapSize);
        Textures = new TextureCache(assetsDirectory);
    }

    /// <summary>When set, every scene drawn is measured pass by pass (slower: for the window bench's probe).</summary>
    internal static PassProbe? Probe { get; set; }

    /// <summary>
    /// Whether casters whose shadows cannot land in the view are left out of the shadow map (the picture is the same;
    /// off only to compare against drawing them all).
    /// </summary>
    internal static bool SkipUnseenShadowCasters { get; set; } = true;

    /// <summary>
    /// Whether a wide mesh (the ground) draws only its parts in view (the picture is the same; off only to compare
    /// against drawing it whole).
    /// </summary>
    internal static bool CullWideMeshParts { get; set; } = true;

    /// <summary>
    /// Whether the shadows of casters that stand still come from a map kept between frames (the picture is the same;
    /// off only to compare against drawing every caster every frame).
    /// </summary>
    internal static bool CacheStillShadows { get; set; } = true;

    public MeshCache Meshes { get; } = new();

    public TextureCache Textures { get; }

    /// <summary>Says that a scene has just been switched in: what it built and leaves in place counts as standing still from its second frame.</summary>
    public void SceneArrived() => shadowCache.SceneArrived();

    /// <summary>Counts of the last <see cref="Render"/>.</summary>
    public RenderStats Stats { get; private set; }

    /// <summary>The view-projection of the last frame (for world-space overlays drawn after it).</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>The eye position of the last frame.</summary>
    public Vector3 Eye { get; private set; }

    /// <summary>Fog settings of the last frame, for effects that fade like the world does.</summary>
    public Vector3 FogColor { get; private set; }

    public Vector2 FogRange { get; private set; }

    /// <summary>
    /// Clears the current framebuffer and draws the 3D scene into it. Call between BeginDrawing and EndDrawing;
    /// <paramref name="framebuffer"/> is the off-screen target being drawn into, or 0 for the window.
    /// </summary>
    public void Render(int width, int height, uint framebuffer = 0) =>
        Draw(width, height, framebuffer, Camera.main, FirstLight(), MeshRenderer.All, cull: true, Probe, AllParts);

    /// <summary>
    /// Draws one part of a scene that is built but not yet active into the current framebuffer, as its main camera
    /// would see it and with every renderer in it, seen or not, active or not: part 0 the shadow map, 1 the opaque
    /// batches (with their depth pre-pass), 2 the see-through ones. Each pass is then drawn once before the scene's
    /// first frame, which finds its code compiled and the GL driver's shader variants built, one pass a frame so that
    /// no frame of the loading bar pays for all of them. What it leaves in the framebuffer is for the next
    /// <see cref="Render"/> to clear.
    /// </summary>
    public void Rehearse(Scene scene, int part, int width, int height, uint framebuffer = 0)
    {
        Camera? camera = null;
        Light? light = null;
        foreach (var root in scene.GetRootGameObjects())
        {
            foreach (var found in root.GetComponentsInChildren<Camera>(true))
            {
                if (camera is null || (found.CompareTag("MainCamera") && !camera.CompareTag("MainCamera"))) camera = found;
            }

            foreach (var found in root.GetComponentsInChildren<Light>(true))
            {
                if (light is null && found.enabled) light = found;
            }

            foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(true)) rehearsalRenderers.Add(renderer);
        }

        Draw(width, height, framebuffer, camera, light, rehearsalRenderers, cull: false, probe: null, 1 << Math.Clamp(part, 0, RehearsalPartCount - 1));
        rehearsalRenderers.Clear();
    }

    /// <summary>The parts <see cref="Rehearse"/> draws a scene in.</summary>
    public const int RehearsalPartCount = 3;

    private const int ShadowPart = 1, OpaquePart = 2, TransparentPart = 4, AllParts = ShadowPart | OpaquePart | TransparentPart;

    private readonly RenderRegistry<MeshRenderer> rehearsalRenderers = new();

    private void Draw(int width, int height, uint framebuffer, Camera? camera, Light? light, RenderRegistry<MeshRenderer> renderers, bool cull, PassProbe? probe, int parts)
    {
        pipeline.Probe = probe;
        probe?.Begin();
        pipeline.ResetStats();
        pipeline.UseShadowMapSize(ShadowMapSizeFor(fullShadowMapSize, width, height));
        pipeline.ShadowMap.SceneTarget = (framebuffer, width, height);
        var sky = camera?.backgroundColor ?? new EngineColor(0.62f, 0.8f, 0.95f);
        if (camera is null || width <= 0 || height <= 0)
        {
            Raylib_cs.Raylib.ClearBackground(ToRaylib(sky));
            Stats = default;
            return;
        }

        var ct = camera.transform;
        Vector3 eye = ct.position;
        Vector3 forward = ct.forward;
        Vector3 right = ct.right;
        Vector3 up = ct.up;
        float aspect = width / (float)height;
        float near = MathF.Max(0.01f, camera.nearClipPlane);
        float far = MathF.Max(near + 0.1f, camera.farClipPlane);
        var view = camera.worldToCameraMatrix;
        var viewProjection = view * GlMatrices.Perspective(camera.fieldOfView, aspect, near, far);
        var viewFrustum = Frustum.From(viewProjection);
        ViewProjection = viewProjection;
        Eye = eye;

        Vector3 lightDirection = light is null ? Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f)) : light.transform.forward;
        bool shadows = light is { castShadows: true } && light.shadowStrength > 0f && pipeline.ShadowMap.Valid;
        int mapSize = pipeline.ShadowMap.Size;
        var box = ShadowFit.Fit(
            eye, right, up, forward, camera.fieldOfView, aspect, near,
            MathF.Min(far, RenderSettings.shadowDistance), lightDirection, mapSize);
        var lightViewProjection = ShadowFit.Matrix(box, box.CentreX, box.CentreY, mapSize);

        // The still casters' map sits on the same grid around the nearest multiple of its margin: the box drifts
        // half a margin either way before that map must be drawn again.
        int margin = StaticShadowCache.Margin(mapSize);
        long cacheX = (long)Math.Round(box.CentreX / (double)margin) * margin;
        long cacheY = (long)Math.Round(box.CentreY / (double)margin) * margin;
        var cacheViewProjection = ShadowFit.Matrix(box, cacheX, cacheY, mapSize + (2 * margin));
        bool useCache = shadows && cull && CacheStillShadows && !shadowCache.Broken && (parts & ShadowPart) != 0;
        bool redrawCache = false;
        int stillBatchCount = 0;

        pipeline.Instances.Clear();
        int shadowCasters = 0;
        if (shadows)
        {
            var lightFrustum = Frustum.From(lightViewProjection);
            shadowReach = new ShadowReach(viewFrustum, Vector3.Normalize(lightDirection));
            if (useCache)
            {
                shadowCache.BeginFrame();
                cacheFrustum = Frustum.From(cacheViewProjection);
            }
            else
            {
                shadowCache.Invalidate();
            }

            Collect(lightFrustum, shadowPass: true, eye, renderers, cull, useCache ? ShadowSet.Moving : ShadowSet.All);
            shadowCasters = itemCount;
            shadowBatchCount = Place(ref shadowBatches, null, out _, cull);
            if (useCache && !shadowCache.Holds(box, cacheX, cacheY, mapSize))
            {
                redrawCache = true;
                Collect(cacheFrustum, shadowPass: true, eye, renderers, cull, ShadowSet.Still);
                stillBatchCount = Place(ref stillBatches, null, out _, cull);
            }

            if (useCache) shadowCasters += shadowCache.StillCasters;
        }
        else
        {
            shadowBatchCount = 0;
        }

        bool shadowsDrawn = shadows && (shadowBatchCount > 0 || (useCache && shadowCache.StillCasters > 0));
        Collect(viewFrustum, shadowPass: false, eye, renderers, cull);
        int objects = itemCount;
        opaqueBatchCount = Place(ref opaqueBatches, transparentBatches, out transparentBatchCount, cull);
        pipeline.Instances.Upload();
        probe?.End(PassProbe.Pass.Gather, default);

        if (shadowsDrawn && (parts & ShadowPart) != 0)
        {
            ShadowMap? still = null;
            if (useCache)
            {
                if (redrawCache)
                {
                    var map = shadowCache.Redraw(box, cacheX, cacheY, mapSize);
                    pipeline.RenderShadowsInto(map, cacheViewProjection, stillBatches.AsSpan(0, stillBatchCount));
                }

                still = shadowCache.Map is { Valid: true } ? shadowCache.Map : null;
            }

            pipeline.RenderShadows(
                lightViewProjection, shadowBatches.AsSpan(0, shadowBatchCount), still,
                (int)(box.CentreX - cacheX) + margin, (int)(box.CentreY - cacheY) + margin);
        }

        // Cleared only now that the shadow map is drawn: the clear then goes to software GL with the scene's own
        // drawing, as one piece of work, instead of being sent off alone when the shadow map is bound.
        if (shadowsDrawn && opaqueBatchCount > 0 && (parts & (ShadowPart | OpaquePart)) == (ShadowPart | OpaquePart))
            pipeline.ReadShadowMapEarly(opaqueBatches[0]);
        Raylib_cs.Raylib.ClearBackground(ToRaylib(sky));
        var lightColor = light is null ? new Vector3(1f) : new Vector3(light.color.r, light.color.g, light.color.b) * light.intensity;
        float ambient = light?.ambient ?? 0.5f;
        var fogColor = RenderSettings.fogColor ?? sky;
        FogColor = new Vector3(fogColor.r, fogColor.g, fogColor.b);
        FogRange = RenderSettings.fog
            ? new Vector2(RenderSettings.fogStartDistance, MathF.Max(RenderSettings.fogStartDistance + 0.01f, RenderSettings.fogEndDistance))
            : new Vector2(1e9f, 2e9f);
        var frame = new FrameLighting
        {
            ViewProjection = viewProjection,
            LightViewProjection = lightViewProjection,
            Eye = eye,
            LightDirection = Vector3.Normalize(lightDirection),
            LightColor = lightColor * (1f - (ambient * 0.5f)),
            // A cool sky and a warm bounce from the ground keep shaded sides readable.
            AmbientSky = new Vector3(0.92f, 0.97f, 1.08f) * ambient,
            AmbientGround = new Vector3(0.75f, 0.7f, 0.62f) * ambient,
            FogColor = FogColor,
            FogStart = FogRange.X,
            FogEnd = FogRange.Y,
            ShadowStrength = shadowsDrawn ? Math.Clamp(light!.shadowStrength, 0f, 1f) : 0f,
        };

        if ((parts & OpaquePart) != 0)
            pipeline.RenderLit(frame, opaqueBatches.AsSpan(0, opaqueBatchCount), transparent: false);
        if (transparentBatchCount > 0 && (parts & TransparentPart) != 0)
            pipeline.RenderLit(frame, transparentBatches.AsSpan(0, transparentBatchCount), transparent: true);

        Meshes.EndFrame();
        probe?.EndFrame();
        Stats = new RenderStats(pipeline.DrawCalls, objects, shadowCasters, opaqueBatchCount + transparentBatchCount, 0);
    }

    /// <summary>
    /// The shadow map's size for a scene of <paramref name="width"/> x <paramref name="height"/> pixels: about as
    /// many texels across as the scene has pixels along its longer side (a power of two), never more than
    /// <paramref name="fullSize"/>. A scene drawn at a low render scale so fills a quarter of the map's texels,
    /// and its shadow edges stay as soft, measured in its own pixels, as at full size.
    /// </summary>
    internal static int ShadowMapSizeFor(int fullSize, int width, int height)
    {
        int wanted = (int)(Math.Max(width, height) * 0.85f);
        int size = fullSize;
        while (size / 2 >= wanted && size / 2 >= SmallestShadowMapSize) size /= 2;
        return size;
    }

    /// <summary>The sub-meshes of a renderer that cast shadows, one bit each: those with an opaque material.</summary>
    private static uint CastingSubMeshes(GpuMesh gpu, Material[] materials)
    {
        uint mask = 0;
        int count = Math.Min(gpu.SubMeshCount, 32);
        for (int s = 0; s < count; s++)
        {
            Material? material = materials.Length == 0 ? null : s < materials.Length ? materials[s] : null;
            if (materials.Length > 0 && material is null) continue;
            if (material is { transparent: true }) continue;
            mask |= 1u << s;
        }

        return mask;
    }

    /// <summary>Which shadow casters a shadow pass's gathering takes.</summary>
    private enum ShadowSet
    {
        /// <summary>Every caster in the light's box (the cache unused).</summary>
        All,

        /// <summary>The moving casters; the still ones are only noted for the cache.</summary>
        Moving,

        /// <summary>The still casters in the cache's larger box, to draw the cache.</summary>
        Still,
    }

    private static Light? FirstLight()
    {
        foreach (var light in Light.All)
        {
            if (light.isActiveAndEnabled) return light;
        }

        return null;
    }

    /// <summary>Gathers the sub-mesh instances of this pass (the visible ones when <paramref name="cull"/>) into <see cref="items"/>, with their batch.</summary>
    private void Collect(in Frustum frustum, bool shadowPass, Vector3 eye, RenderRegistry<MeshRenderer> renderers, bool cull, ShadowSet set = ShadowSet.All)
    {
        itemCount = 0;
        anyTransparent = false;
        batchLookup.Clear();
        batchKeys.Clear();
        batchRadius.Clear();
        batchPlacement.Clear();
        foreach (var renderer in renderers)
        {
            if (shadowPass && !renderer.castShadows) continue;
            var mesh = renderer.meshFilter?.sharedMesh;
            if (mesh is null || mesh.vertexCount == 0) continue;

            var world = renderer.transform.localToWorldMatrix;
            var localBounds = mesh.bounds;
            Vector3 centre = Vector3.Transform(localBounds.center, world);
            float scale = MathF.Max(
                new Vector3(world.M11, world.M12, world.M13).Length(),
                MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
            float radius = localBounds.extents.Length() * scale;

            var materials = renderer.sharedMaterials;
            var first = materials.Length > 0 ? materials[0] : null;
            float strength = first?.GetFloat(SwallowProperties.Strength) ?? 0f;
            if (strength > 0f)
            {
                // Geometry being drawn in moves toward the point: keep the point inside the test.
                var point = first!.GetVector(SwallowProperties.Point);
                radius += Vector3.Distance(centre, new Vector3(point.X, point.Y, point.Z));
            }

            // A still caster's shadow comes from the cache, which holds every still caster in its larger box.
            bool stillCaster = shadowPass && set != ShadowSet.All && shadowCache.IsStill(renderer, world, strength > 0f);
            if (stillCaster)
            {
                if (!cacheFrustum.Intersects(centre, radius)) continue;
            }
            else
            {
                if (set == ShadowSet.Still) continue;
                if (cull && !frustum.Intersects(centre, radius)) continue;
                if (cull && shadowPass && SkipUnseenShadowCasters && !shadowReach.Falls(centre, radius)) continue;
            }

            var gpu = Meshes.Get(mesh);
            if (gpu is null) continue;
            if (stillCaster && set == ShadowSet.Moving)
            {
                shadowCache.Note(renderer, gpu, CastingSubMeshes(gpu, materials));
                continue;
            }

            float receive = renderer.receiveShadows ? 1f : 0f;
            // A mirroring scale turns the winding over; only single-sided meshes care.
            bool mirrored = gpu.Winding != Winding.DoubleSided && world.GetDeterminant() < 0f;
            int subMeshes = gpu.SubMeshCount;
            for (int s = 0; s < subMeshes; s++)
            {
                Material? material = materials.Length == 0 ? null : s < materials.Length ? materials[s] : null;
                if (materials.Length > 0 && material is null) continue; // more sub-meshes than materials: the extra ones are not drawn
                bool transparent = material is { transparent: true };
                if (shadowPass && transparent) continue;

                uint texture = Textures.Id(material?.mainTexture);
                var key = new BatchKey(gpu, s, texture, transparent, transparent ? material!.renderQueue : 0, mirrored);
                if (!batchLookup.TryGetValue(key, out int batch))
                {
                    batch = batchKeys.Count;
                    batchLookup.Add(key, batch);
                    batchKeys.Add(key);
                    batchRadius.Add(0f);
                    batchPlacement.Add((world, scale, strength <= 0f));
                }

                if (radius > batchRadius[batch]) batchRadius[batch] = radius;

                if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
                ref var item = ref items[itemCount++];
                item.Batch = batch;
                item.World = world;
                item.Depth = transparent ? Vector3.DistanceSquared(centre, eye) : 0f;
                item.Transparent = transparent;
                item.HiddenParts = renderer.hiddenParts;
                anyTransparent |= transparent;
                if (material is null)
                {
                    item.Color = Vector4.One;
                    item.Swallow = Vector4.Zero;
                    item.Extra = new Vector4(0f, 0f, 0f, receive);
                    continue;
                }

                var c = material.color;
                item.Color = new Vector4(c.r, c.g, c.b, c.a);
                var p = material.GetVector(SwallowProperties.Point);
                item.Swallow = new Vector4(p.X, p.Y, p.Z, material.GetFloat(SwallowProperties.Strength));
                bool unlit = material.shader != "Lit";
                item.Extra = new Vector4(material.GetFloat(SwallowProperties.Reach), material.emission, unlit ? 1f : 0f, receive);
            }
        }
    }

    /// <summary>
    /// Writes the collected items into the instance buffer grouped by batch (a counting sort) and
    /// fills the batch lists: opaque ones into <paramref name="opaque"/>, transparent ones into
    /// <paramref name="transparent"/> (or dropped when it is null). With <paramref name="cull"/> a wide mesh draws only its parts in view. Returns the opaque count.
    /// </summary>
    private int Place(ref DrawBatch[] opaque, DrawBatch[]? transparent, out int transparentCount, bool cull)
    {
        int batches = batchKeys.Count;
        if (batchFill.Length < batches) batchFill = new int[Math.Max(batches, batchFill.Length * 2)];
        if (opaque.Length < batches) opaque = new DrawBatch[Math.Max(batches, opaque.Length * 2)];
        if (transparent is not null && transparent.Length < batches)
        {
            transparent = new DrawBatch[Math.Max(batches, transparent.Length * 2)];
            transparentBatches = transparent;
        }

        if (anyTransparent) SortTransparentFarFirst();
        Array.Clear(batchFill, 0, batches);
        for (int i = 0; i < itemCount; i++) batchFill[items[i].Batch]++;

        // Give each batch its run of the instance buffer, after whatever earlier passes put there.
        int start = pipeline.Instances.Count;
        int cursor = start;
        int opaqueCount = 0;
        transparentCount = 0;
        for (int b = 0; b < batches; b++)
        {
            var key = batchKeys[b];
            var placement = batchPlacement[b];
            var batch = new DrawBatch
            {
                Mesh = key.Mesh, SubMesh = key.SubMesh, Texture = key.Texture, First = cursor, Count = batchFill[b], Radius = batchRadius[b], Queue = key.Queue, Cull = CullMode(key),
                CullClusters = cull && CullWideMeshParts && batchFill[b] == 1 && placement.InPlace, World = placement.World, WorldScale = placement.Scale,
            };
            if (!key.Transparent) opaque[opaqueCount++] = batch;
            else if (transparent is not null) transparent[transparentCount++] = batch;
            int count = batchFill[b];
            batchFill[b] = cursor;
            cursor += count;
        }

        // Small things first: the big ground then fails the depth test where they stand instead of being shaded twice.
        opaque.AsSpan(0, opaqueCount).Sort(SmallFirst);
        if (transparent is not null) transparent.AsSpan(0, transparentCount).Sort(ByQueue);
        pipeline.Instances.Resize(cursor);
        for (int i = 0; i < itemCount; i++)
        {
            ref var item = ref items[i];
            pipeline.Instances.Set(batchFill[item.Batch]++, item.World, item.Color, item.Swallow, item.Extra, item.HiddenParts);
        }

        return opaqueCount;
    }

    /// <summary>
    /// Puts the see-through items in back-to-front order among themselves, leaving opaque items
    /// where they are. The placement below is stable, so each see-through batch then draws its
    /// instances far to near.
    /// </summary>
    private void SortTransparentFarFirst()
    {
        int n = 0;
        for (int i = 0; i < itemCount; i++)
        {
            if (!items[i].Transparent) continue;
            if (n == farFirst.Length) Array.Resize(ref farFirst, farFirst.Length * 2);
            farFirst[n++] = items[i];
        }

        farFirst.AsSpan(0, n).Sort(FarFirst);
        int next = 0;
        for (int i = 0; i < itemCount; i++)
        {
            if (items[i].Transparent) items[i] = farFirst[next++];
        }
    }

    /// <summary>
    /// Which screen winding to skip. Our view is left-handed with y up on screen, so a triangle whose
    /// right-hand normal points at the eye runs clockwise on screen; a mirroring scale swaps that.
    /// </summary>
    private static int CullMode(in BatchKey key)
    {
        if (key.Mesh.Winding == Winding.DoubleSided) return 0;
        bool outsideCounterClockwise = key.Mesh.Winding == Winding.CounterClockwiseOutside;
        return outsideCounterClockwise != key.Mirrored ? 1 : 2;
    }

    internal static Raylib_cs.Color ToRaylib(EngineColor c)
    {
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new Raylib_cs.Color(B(c.r), B(c.g), B(c.b), B(c.a));
    }

    public void Dispose()
    {
        pipeline.Dispose();
        shadowCache.Dispose();
        Meshes.Dispose();
        Textures.Dispose();
    }

    private struct Item
    {
        public int Batch;
        public Matrix4x4 World;
        public Vector4 Color;
        public Vector4 Swallow;
        public Vector4 Extra;
        public float Depth;
        public bool Transparent;
        public uint HiddenParts;
    }
}
