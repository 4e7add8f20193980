/*
 * Turns the engine's sprite, line and particle objects into world-space quads sent through rlgl.
 * Draw takes the eye, view-projection and fog from the SceneRenderer, so it has to run after that
 * renderer's Render in the same frame, while the same framebuffer is bound. It sets the matrices
 * and blend state, runs a sprite, a line and a particle pass, and puts the state back even if a
 * pass throws. Each pass culls against the frustum, works out corner positions on the CPU, tints
 * them through Fogged and emits them through Corner. The texture cache is borrowed from the
 * caller; the batch and the blob texture are owned here.
 */
using System.Numerics;
using Gorge.Platform.Effects;
using Gorge.Platform.Raylib.Gpu;
using Raylib_cs;
using EngineColor = Gorge.Platform.Mathematics.Color;

namespace Gorge.Platform.Raylib.Rendering;

/// <summary>
/// Draws the world's see-through effects after the lit geometry: sprites (decals lying on the
/// ground, billboards, or quads in their object's plane) in sorting order, line renderers as
/// camera-facing strips, and particles as camera-facing quads (soft round blobs unless their
/// material names a texture). Depth is tested but not written, colours fade into the fog like the
/// world does, and everything goes through one counted immediate-mode batch.
/// </summary>
internal sealed class EffectsDrawer : IDisposable
{
    private readonly CountingBatch batch = new();
    private readonly TextureCache textures;
    /// <summary>
    /// Scratch list refilled by each DrawSprites call; kept as a field so that its storage is
    /// reused between frames.
    /// </summary>
    private readonly List<SpriteRenderer> sprites = new(64);
    private Texture2D blob;

    public EffectsDrawer(TextureCache textures)
    {
        this.textures = textures;
        // White that fades to transparent white: the colour stays white out to the rim, so a tint
        // is not darkened there by filtering. It is fully opaque out to 0.35 of the 32-pixel
        // radius, about 11 pixels.
        var image = Raylib_cs.Raylib.GenImageGradientRadial(64, 64, 0.35f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        blob = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        Raylib_cs.Raylib.SetTextureFilter(blob, TextureFilter.Bilinear);
    }

    public int DrawCalls => batch.DrawCalls;

    /// <summary>Particles and lines drawn last frame.</summary>
    public int Drawn { get; private set; }

    public void Draw(SceneRenderer world)
    {
        // Both counts are cleared before the early returns, so a frame with no effects or no
        // camera reports zero rather than the previous frame's figures.
        batch.ResetCount();
        Drawn = 0;
        if (ParticleSystem.All.Count == 0 && LineRenderer.All.Count == 0 && SpriteRenderer.All.Count == 0) return;
        var camera = Gorge.Platform.Rendering.Camera.main;
        if (camera is null) return;

        var right = camera.transform.right;
        var up = camera.transform.up;
        var eye = world.Eye;
        var frustum = Frustum.From(world.ViewProjection);

        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        batch.Begin();
        // rlgl takes raylib's column-vector matrices: ours transposed.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(world.ViewProjection));
        // The passes emit vertices already in world space, so no model transform is left to apply.
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        // With depth writes on, the transparent corners of one quad would cut holes in whatever is
        // drawn behind it later.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        try
        {
            // As nothing writes depth, a later pass blends over an earlier one whatever their
            // distances: lines cover sprites, and particles cover both.
            DrawSprites(right, up, eye, frustum, world);
            foreach (var line in LineRenderer.All) DrawLine(line, eye, frustum, world);
            foreach (var system in ParticleSystem.All) DrawParticles(system, right, up, eye, frustum, world);
        }
        finally
        {
            // Ended while the effect matrices and depth state are still set: rlgl applies them
            // when queued vertices are drawn, not when they are submitted.
            batch.End();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelView);
        }
    }

    private void DrawParticles(ParticleSystem system, Vector3 right, Vector3 up, Vector3 eye, in Frustum frustum, SceneRenderer world)
    {
        var particles = system.particles;
        if (particles.Length == 0 || !system.gameObject.activeInHierarchy) return;
        var material = system.material;
        var texture = textures.Get(material?.mainTexture) ?? blob;
        var tint = material?.color ?? EngineColor.White;
        // Any space other than World counts as local: positions then go through the system's
        // matrix, and sizes scale by the X axis alone.
        bool local = system.main.simulationSpace != ParticleSystemSimulationSpace.World;
        var toWorld = local ? system.transform.localToWorldMatrix : Matrix4x4.Identity;
        float scale = local ? system.transform.lossyScale.X : 1f;

        // An upper bound of four vertices a particle, since the ones culled below emit none.
        batch.Room(particles.Length * 4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var p in particles)
        {
            var centre = local ? Vector3.Transform(p.position, toWorld) : p.position;
            float half = p.size * scale * 0.5f;
            // A quad's corner lies 1.414 half-sizes from its centre however it is turned, so a
            // radius of 1.5 encloses it: size 2 gives half 1, corners at 1.41 and a sphere of 1.5.
            if (half <= 0f || !frustum.Intersects(centre, half * 1.5f)) continue;
            var c = Fogged(p.color * tint, centre, eye, world);
            float radians = p.rotation * (MathF.PI / 180f);
            float cos = MathF.Cos(radians) * half, sin = MathF.Sin(radians) * half;
            // The camera's axes turned by the particle's angle. At 90 degrees ax becomes up and ay
            // becomes minus right, a counter-clockwise quarter turn on screen.
            var ax = (right * cos) + (up * sin);
            var ay = (up * cos) - (right * sin);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Corner(centre - ax + ay, 0f, 0f);
            Corner(centre - ax - ay, 0f, 1f);
            Corner(centre + ax - ay, 1f, 1f);
            Corner(centre + ax + ay, 1f, 0f);
            Drawn++;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawSprites(Vector3 right, Vector3 up, Vector3 eye, in Frustum frustum, SceneRenderer world)
    {
        sprites.Clear();
        foreach (var sprite in SpriteRenderer.All)
        {
            if (!sprite.isActiveAndEnabled || sprite.color.a <= 0f) continue;
            var b = sprite.bounds;
            // The length of the extents is half the box's diagonal, so the sphere tested contains
            // the whole box.
            if (frustum.Intersects(b.center, b.extents.Length())) sprites.Add(sprite);
        }

        // Insertion sort: stable (equal orders keep the registry's order) and allocation-free.
        for (int i = 1; i < sprites.Count; i++)
        {
            var item = sprites[i];
            int j = i - 1;
            while (j >= 0 && sprites[j].sortingOrder > item.sortingOrder)
            {
                sprites[j + 1] = sprites[j];
                j--;
            }

            sprites[j + 1] = item;
        }

        foreach (var sprite in sprites)
        {
            var t = sprite.transform;
            var centre = t.position;
            var size = sprite.worldSize * 0.5f;
            Vector3 ax, ay;
            switch (sprite.alignment)
            {
                case SpriteAlignment.Ground:
                {
                    // Flat on the ground, turned by the object's heading, lifted a hair above it.
                    var forward = t.forward;
                    var heading = new Vector3(forward.X, 0f, forward.Z);
                    // An object facing straight up or down has no heading, and normalising a zero
                    // vector would give NaN corners; +Z stands in, which makes the side axis +X.
                    heading = heading.LengthSquared() > 1e-8f ? Vector3.Normalize(heading) : Vector3.UnitZ;
                    var side = new Vector3(heading.Z, 0f, -heading.X);
                    ax = side * size.X;
                    ay = heading * size.Y;
                    // Without the lift the decal would share the ground's depth and flicker
                    // against it.
                    centre += new Vector3(0f, 0.02f, 0f);
                    break;
                }

                case SpriteAlignment.Local:
                    ax = t.right * size.X;
                    ay = t.up * size.Y;
                    break;
                default:
                    ax = right * size.X;
                    ay = up * size.Y;
                    break;
            }

            float u0 = sprite.flipX ? 1f : 0f, u1 = 1f - u0;
            float v0 = sprite.flipY ? 1f : 0f, v1 = 1f - v0;
            var texture = textures.Sprite(sprite.sprite);
            var c = Fogged(sprite.color, centre, eye, world);
            batch.Room(4);
            // A sprite with no texture uses rlgl's default white one and shows as a plain quad in
            // its colour.
            Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Corner(centre - ax + ay, u0, v0);
            Corner(centre - ax - ay, u0, v1);
            Corner(centre + ax - ay, u1, v1);
            Corner(centre + ax + ay, u1, v0);
            Rlgl.End();
            Rlgl.SetTexture(0);
            Drawn++;
        }
    }

    private void DrawLine(LineRenderer line, Vector3 eye, in Frustum frustum, SceneRenderer world)
    {
        int n = line.positionCount;
        // Needing two points also keeps the n - 1 divisor below from being zero.
        if (n < 2 || !line.isActiveAndEnabled) return;
        var b = line.bounds;
        if (!frustum.Intersects(b.center, b.extents.Length())) return;

        var material = line.sharedMaterial;
        var texture = textures.Get(material?.mainTexture);
        var tint = material?.color ?? EngineColor.White;
        int segments = line.loop ? n : n - 1;
        batch.Room(segments * 4);
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % n;
            var a = line.GetWorldPosition(i);
            var bPos = line.GetWorldPosition(j);
            // Position along the line from 0 to 1, used for width, colour and texture. Four points
            // give 0, 1/3, 2/3 and 1; in a loop the closing segment runs from 1 to 1, so it keeps
            // the end's width and colour instead of running back to the start's.
            float ta = i / (float)(n - 1), tb = line.loop && j == 0 ? 1f : j / (float)(n - 1);
            var along = bPos - a;
            if (along.LengthSquared() < 1e-10f) continue;
            // Perpendicular to both the segment and the view towards its middle, which turns the
            // strip to face the eye. It vanishes when the segment points straight at the eye, and
            // that segment is skipped.
            var side = Vector3.Cross(along, eye - ((a + bPos) * 0.5f));
            if (side.LengthSquared() < 1e-10f) continue;
            side = Vector3.Normalize(side);
            var sa = side * (line.WidthAt(ta) * 0.5f);
            var sb = side * (line.WidthAt(tb) * 0.5f);
            var ca = Fogged(line.ColorAt(ta) * tint, a, eye, world);
            var cb = Fogged(line.ColorAt(tb) * tint, bPos, eye, world);
            Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
            Corner(a + sa, ta, 0f);
            Corner(a - sa, ta, 1f);
            Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
            Corner(bPos - sb, tb, 1f);
            Corner(bPos + sb, tb, 0f);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Drawn++;
    }

    /// <summary>
    /// The texture coordinate goes first because rlgl gives each vertex the coordinate and colour
    /// current when it is submitted.
    /// </summary>
    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static Raylib_cs.Color Fogged(EngineColor c, Vector3 at, Vector3 eye, SceneRenderer world)
    {
        var range = world.FogRange;
        // With fog from 10 to 50, a point 30 away gets (30 - 10) / 40 = 0.5, halfway to the fog
        // colour. The floor of 0.001 avoids dividing by zero when start and end coincide. Alpha is
        // left alone, so distance changes the colour but not the transparency.
        float f = Math.Clamp((Vector3.Distance(at, eye) - range.X) / MathF.Max(range.Y - range.X, 0.001f), 0f, 1f);
        var fog = world.FogColor;
        var mixed = new EngineColor(c.r + ((fog.X - c.r) * f), c.g + ((fog.Y - c.g) * f), c.b + ((fog.Z - c.b) * f), c.a);
        return SceneRenderer.ToRaylib(mixed);
    }

    /// <summary>
    /// Needs the window's OpenGL context, so it must run before the window closes, as
    /// RaylibHost.Dispose does. Clearing blob keeps a second call from unloading the texture again.
    /// </summary>
    public void Dispose()
    {
        batch.Dispose();
        if (blob.Id != 0) Raylib_cs.Raylib.UnloadTexture(blob);
        blob = default;
    }
}
