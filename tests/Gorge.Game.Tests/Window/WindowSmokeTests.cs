using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Raylib;
using Gorge.Platform.Rendering;
using Gorge.Platform.UI;
using RaylibApi = Raylib_cs.Raylib;

namespace Gorge.Game.Tests.Window;

/// <summary>
/// Opens the real window, draws a small lit scene with a swallowed box, a label and a filled bar,
/// and reads the saved pictures back the way a player would look at them.
/// </summary>
public sealed class WindowSmokeTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;

    private readonly TempFolder shotFolder = new();

    public void Dispose() => shotFolder.Dispose();

    [WindowFact]
    public void The_window_draws_a_lit_scene_a_swallowed_box_text_and_a_filled_bar()
    {
        string before = shotFolder.File("before.png");
        string after = shotFolder.File("after.png");
        SmokeScene? scene = null;
        Gorge.Platform.Raylib.Rendering.RenderStats last = default;

        RunInWindow(
            12,
            () => Engine.LoadSceneNow("WindowSmoke", _ => scene = SmokeScene.Build(before)),
            screenshot: after,
            frameDrawn: stats => last = stats);
        Assert.NotNull(scene);
        Assert.True(File.Exists(before), "the capture asked for during play was not written");
        Assert.True(File.Exists(after), "the last frame was not saved");

        // Eight renderers share the cube, each with its own colour and one of them being swallowed:
        // one instanced draw for the shadow map, one for the depth laid down first and one for the lit pass.
        // The UI is two more: the plain panel, bar and square together (none of them over the label), then the label.
        Assert.Equal(8, last.Objects);
        Assert.Equal(3, last.DrawCalls);
        Assert.Equal(2, last.UiDrawCalls);

        using var shotBefore = Picture.Load(before);
        using var shot = Picture.Load(after);
        Assert.Equal((Width, Height), (shot.Width, shot.Height));

        // Not a blank frame: lit faces, shaded faces, shadows, sky, UI.
        Assert.True(shot.DistinctColours(step: 4) >= 25, $"only {shot.DistinctColours(4)} distinct colours: the frame looks blank");

        // The label: light glyph pixels on the dark panel, where the label's rectangle is.
        var label = scene!.LabelRect();
        int glyphPixels = shot.Count(label, c => c.R > 200 && c.G > 200 && c.B > 200);
        int panelPixels = shot.Count(label, c => c.R < 80 && c.G < 80 && c.B < 110);
        Assert.True(glyphPixels > 300, $"{glyphPixels} text pixels in the label");
        Assert.True(panelPixels > glyphPixels, "the panel behind the label is missing");

        // The bar is filled to 40%: its colour on the left part of its rectangle, not on the right.
        var bar = scene.BarRect();
        var filled = shot.At((int)(bar.X + (bar.Width * 0.2f)), (int)(bar.Y + (bar.Height * 0.5f)));
        var empty = shot.At((int)(bar.X + (bar.Width * 0.8f)), (int)(bar.Y + (bar.Height * 0.5f)));
        Assert.True(filled.G > 200 && filled.R < 120, $"filled part of the bar is {filled}");
        Assert.False(empty.G > 200 && empty.R < 120, $"empty part of the bar is {empty}");

        // The canvas group halves the red square's opacity: the ground shows through.
        var faded = scene.FadedRect();
        var half = shot.At(faded.X + (faded.Width / 2), faded.Y + (faded.Height / 2));
        Assert.True(half.R > 170 && half.G > 60 && half.G < 150, $"the half-transparent square is {half}");

        // The first block's shadow falls on the ground beside it, away from the light; the ground in front of it is lit.
        var (shadedX, shadedY) = scene.GroundPixel(new Vector3(-6f, 0f, 5f));
        var (sunnyX, sunnyY) = scene.GroundPixel(new Vector3(-6f, 0f, 1f));
        var (shaded, sunny) = (shot.At(shadedX, shadedY), shot.At(sunnyX, sunnyY));
        Assert.True(shaded.R + shaded.G + shaded.B < 0.8f * (sunny.R + sunny.G + sunny.B), $"shadowed ground {shaded}, lit ground {sunny}");

        // The swallowed box changed where it stands, and the far side of the scene did not.
        var eaten = scene.EatenScreenBox(margin: 40);
        Assert.True(shot.Difference(shotBefore, eaten) > 400, "the swallow effect did not change the swallowed box");
        var elsewhere = new RectangleI(0, 260, Width, 120);
        Assert.True(shot.Difference(shotBefore, elsewhere) < 50, "parts of the scene away from the swallowed box changed");
    }

    [WindowFact]
    public void Mouse_and_keys_reach_the_engine_with_y_measured_from_the_bottom_and_F11_toggles_full_screen()
    {
        PointerProbe? probe = null;
        RunInWindow(18, () => Engine.LoadSceneNow("Input", _ => probe = new GameObject("Probe").AddComponent<PointerProbe>()));
        Assert.True(probe!.pressedSeen, "the press never reached the engine");
        Assert.Equal(1, probe.pressFrames);
        Assert.True(probe.releasedSeen, "the release never reached the engine");
        Assert.True(probe.keySeen, "the key never reached the engine");
        Assert.Equal(new Vector3(probe.windowPoint.X, Height - probe.windowPoint.Y, 0f), probe.positionWhenPressed);

        // Borderless full screen covers the (virtual) monitor, and the second press gives the window back.
        Assert.True(probe.fullScreenAfterF11);
        Assert.True(probe.sizeAfterF11.X > Width || probe.sizeAfterF11.Y > Height, $"full-screen size {probe.sizeAfterF11}");
        Assert.False(probe.fullScreenAfterSecondF11);
        Assert.Equal(new Vector2(Width, Height), probe.sizeAfterSecondF11);
    }

    [WindowFact]
    public void Clicks_pressed_and_released_between_two_frames_each_reach_the_engine()
    {
        QuickClickProbe? probe = null;
        RunInWindow(16, () => Engine.LoadSceneNow("Clicks", _ => probe = new GameObject("Probe").AddComponent<QuickClickProbe>()));
        Assert.True(probe!.sent, "the X server's test extension could not be reached");
        Assert.Equal(probe.clicks, probe.presses);
        Assert.Equal(probe.clicks, probe.releases);
    }

    [WindowFact]
    public void After_a_resize_the_city_fills_the_window_and_the_hud_is_whole()
    {
        ResizeProbe? probe = null;
        (int, int)[] sizes = [(900, 600), (450, 800)];
        RunInWindow(300, () =>
        {
            Gorge.Platform.Storage.Prefs.Current = new Gorge.Platform.Storage.PersistentStore();
            // Straight into the city: the loading screen is not what this test looks at.
            Gorge.Game.Frame.GameSession.Register();
            Gorge.Platform.Scenes.SceneManager.LoadScene(Gorge.Game.Content.GameContent.MainSceneName);
            var holder = new GameObject("ResizeProbe");
            GameObject.DontDestroyOnLoad(holder);
            probe = holder.AddComponent<ResizeProbe>();
            probe.sizes = sizes;
            probe.folder = shotFolder.Path;
        });
        Assert.Equal(sizes.Length, probe!.shots.Count);
        for (int i = 0; i < sizes.Length; i++)
        {
            var (width, height) = sizes[i];
            var taken = probe.shots[i];
            Assert.Equal(new Vector2(width, height), taken.Screen);
            using var shot = Picture.Load(taken.Path);
            Assert.Equal((width, height), (shot.Width, shot.Height));

            // Nothing of the window is left to the clear colour: the city covers every band of it.
            var sky = new Raylib_cs.Color((byte)(taken.Sky.r * 255f), (byte)(taken.Sky.g * 255f), (byte)(taken.Sky.b * 255f), (byte)255);
            int bandWidth = width / 5, bandHeight = height / 5;
            foreach (var band in new[]
            {
                new RectangleI(width - bandWidth, 0, bandWidth, height),
                new RectangleI(0, 0, width, bandHeight),
                new RectangleI(0, 0, bandWidth, height),
                new RectangleI(0, height - bandHeight, width, bandHeight),
            })
            {
                int bare = shot.Count(band, c => Math.Abs(c.R - sky.R) + Math.Abs(c.G - sky.G) + Math.Abs(c.B - sky.B) < 12);
                Assert.True(bare < band.Width * band.Height / 50, $"{bare} pixels of clear colour in {band} at {width}x{height}");
            }

            // The HUD's corner controls are drawn where the layout put them: the white vibration button, the purple level badge.
            var vib = shot.At((int)taken.VibButton.X, height - (int)taken.VibButton.Y);
            Assert.True(vib.R > 200 && vib.G > 200 && vib.B > 200, $"vibration button at {taken.VibButton} is {vib} at {width}x{height}");
            var badge = shot.At((int)taken.LevelBadge.X, height - (int)taken.LevelBadge.Y);
            Assert.True(badge.B > 200 && badge.R > 90 && badge.R < 150 && badge.G < 120, $"level badge at {taken.LevelBadge} is {badge} at {width}x{height}");
        }
    }

    [Fact]
    public void Without_a_display_the_host_says_so_in_one_line_and_exits_non_zero()
    {
        if (!OperatingSystem.IsLinux()) return; // the display check is the X11 one
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        var error = new StringWriter();
        var previous = Console.Error;
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Console.SetError(error);
        try
        {
            bool started = false;
            int exit = RaylibHost.Run(new RaylibHostOptions { Frames = 1, Start = () => started = true });
            Assert.Equal(RaylibHost.NoWindowExitCode, exit);
            Assert.False(started);
        }
        finally
        {
            Console.SetError(previous);
            Environment.SetEnvironmentVariable("DISPLAY", display);
        }

        string message = error.ToString().TrimEnd();
        Assert.Single(message.Split('\n'));
        Assert.Contains("no display", message, StringComparison.Ordinal);
    }

    private string errors = string.Empty;

    /// <summary>Runs <paramref name="frames"/> frames in a window of the test's size at 60 steps a second; the host must exit cleanly.</summary>
    private void RunInWindow(int frames, Action start, string? screenshot = null, Action<Gorge.Platform.Raylib.Rendering.RenderStats>? frameDrawn = null)
    {
        int exit = RunReportingErrors(new RaylibHostOptions
        {
            Width = Width,
            Height = Height,
            Frames = frames,
            FixedDeltaTime = 1f / 60f,
            ScreenshotPath = screenshot,
            FrameDrawn = frameDrawn,
            Start = start,
        });

        Assert.True(exit == 0, $"the host exited with {exit}: {errors}");
    }

    /// <summary>Runs the host, keeping what it printed on the error stream for the failure message.</summary>
    private int RunReportingErrors(RaylibHostOptions options)
    {
        var previous = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            return RaylibHost.Run(options);
        }
        finally
        {
            Console.SetError(previous);
            errors = captured.ToString().Trim();
            if (errors.Length > 0) previous.WriteLine(errors);
        }
    }

    /// <summary>The smoke scene's objects the checks look at.</summary>
    private sealed class SmokeScene
    {
        private RectTransform label = null!;
        private RectTransform bar = null!;
        private RectTransform faded = null!;
        private Transform eaten = null!;

        public static SmokeScene Build(string beforePath)
        {
            var scene = new SmokeScene();
            var camera = new GameObject("Main Camera") { tag = "MainCamera" };
            camera.AddComponent<Camera>().fieldOfView = 50f;
            camera.transform.position = new Vector3(0f, 18f, -14f);
            camera.transform.LookAt(Vector3.Zero);

            var sun = new GameObject("Sun");
            sun.AddComponent<Light>();
            sun.transform.LookAt(new Vector3(0.4f, -1f, 0.6f));

            var cube = Cube();
            Prop("Ground", cube, new Color(0.55f, 0.8f, 0.45f), new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f));
            for (int i = 0; i < 6; i++)
            {
                var colour = i % 2 == 0 ? new Color(0.9f, 0.3f, 0.25f) : new Color(0.3f, 0.45f, 0.9f);
                Prop("Block" + i, cube, colour, new Vector3(-7.5f + (i * 3f), 1.5f, 5f), new Vector3(2f, 3f, 2f));
            }

            var eatenProp = Prop("Eaten", cube, new Color(0.95f, 0.85f, 0.3f), new Vector3(3f, 1f, -3f), new Vector3(1.5f, 2f, 1.5f));
            var cue = eatenProp.AddComponent<SwallowOnCue>();
            cue.beforePath = beforePath;
            cue.point = new Vector3(-1f, 0.5f, -3f);
            scene.eaten = eatenProp.transform;

            var canvas = new GameObject("Canvas01");
            canvas.AddComponent<Canvas>();
            var panel = Ui("Panel", canvas.transform, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(900f, 220f));
            panel.gameObject.AddComponent<Image>().color = new Color(0.08f, 0.08f, 0.16f, 0.85f);
            scene.label = Ui("Label", panel.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 200f));
            var text = scene.label.gameObject.AddComponent<Text>();
            text.text = "LEVEL 12，GO!";
            text.fontSize = 110;
            text.color = Color.White;

            scene.bar = Ui("Bar", canvas.transform, new Vector2(0.5f, 0f), new Vector2(0f, 160f), new Vector2(800f, 70f));
            var fill = scene.bar.gameObject.AddComponent<Image>();
            fill.color = new Color(0.2f, 0.9f, 0.3f);
            fill.type = ImageType.Filled;
            fill.fillMethod = FillMethod.Horizontal;
            fill.fillAmount = 0.4f;

            // A pure red square in a half-transparent group, over the ground.
            scene.faded = Ui("Faded", canvas.transform, new Vector2(0.5f, 0f), new Vector2(0f, 420f), new Vector2(200f, 200f));
            scene.faded.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
            scene.faded.gameObject.AddComponent<Image>().color = Color.Red;
            return scene;
        }

        public RectangleI LabelRect() => ScreenBox(label);

        public RectangleI FadedRect() => ScreenBox(faded);

        public RectangleI BarRect() => ScreenBox(bar);

        /// <summary>Where the swallowed box stands on screen, grown by a margin for the pull toward the point.</summary>
        public RectangleI EatenScreenBox(int margin)
        {
            var p = Camera.main!.WorldToScreenPoint(eaten.position);
            return new RectangleI((int)p.X - margin, Height - (int)p.Y - margin, 2 * margin, 2 * margin);
        }

        /// <summary>Where a world point shows in the picture (top-left origin).</summary>
        public (int X, int Y) GroundPixel(Vector3 world)
        {
            var p = Camera.main!.WorldToScreenPoint(world);
            return ((int)p.X, Height - (int)p.Y);
        }

        /// <summary>A rectangle's box in image pixels (top-left origin).</summary>
        private static RectangleI ScreenBox(RectTransform rect)
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            rect.GetScreenCorners(corners);
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var c in corners)
            {
                minX = MathF.Min(minX, c.X);
                maxX = MathF.Max(maxX, c.X);
                minY = MathF.Min(minY, c.Y);
                maxY = MathF.Max(maxY, c.Y);
            }

            return new RectangleI((int)minX, Height - (int)maxY, (int)(maxX - minX), (int)(maxY - minY));
        }

        private static RectTransform Ui(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
        {
            var rect = RectTransform.Of(new GameObject(name, parent));
            rect.anchorMin = anchor;
            rect.anchorMax = anchor;
            rect.pivot = new Vector2(0.5f, 0.5f);
            rect.anchoredPosition = position;
            rect.sizeDelta = size;
            return rect;
        }

        private static GameObject Prop(string name, Mesh mesh, Color colour, Vector3 position, Vector3 scale)
        {
            var obj = new GameObject(name);
            obj.transform.position = position;
            obj.transform.localScale = scale;
            obj.AddComponent<MeshFilter>().sharedMesh = mesh;
            obj.AddComponent<MeshRenderer>().sharedMaterial = new Material(name) { color = colour };
            return obj;
        }

        /// <summary>A unit cube with its own vertices per face, so it shades flat; split finely so the swallow pull bends it.</summary>
        private static Mesh Cube()
        {
            const int cells = 4;
            var positions = new List<Vector3>();
            var indices = new List<int>();
            Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
            foreach (var n in normals)
            {
                var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Normalize(Vector3.Cross(Vector3.UnitY, n));
                var v = Vector3.Cross(n, u);
                int start = positions.Count;
                for (int j = 0; j <= cells; j++)
                {
                    for (int i = 0; i <= cells; i++)
                        positions.Add((n * 0.5f) + (u * ((i / (float)cells) - 0.5f)) + (v * ((j / (float)cells) - 0.5f)));
                }

                for (int j = 0; j < cells; j++)
                {
                    for (int i = 0; i < cells; i++)
                    {
                        int a = start + (j * (cells + 1)) + i;
                        indices.AddRange([a, a + 1, a + cells + 2, a, a + cells + 2, a + cells + 1]);
                    }
                }
            }

            return new Mesh("Cube") { vertices = positions.ToArray(), triangles = indices.ToArray() };
        }
    }

    private readonly record struct RectangleI(int X, int Y, int Width, int Height);

    /// <summary>A PNG read back with raylib, pixel by pixel.</summary>
    private sealed class Picture : IDisposable
    {
        private readonly Raylib_cs.Image image;

        private Picture(Raylib_cs.Image image) => this.image = image;

        public int Width => image.Width;

        public int Height => image.Height;

        public static Picture Load(string path)
        {
            var image = RaylibApi.LoadImage(path);
            Assert.True(image.Width > 0, $"{path} could not be read as an image");
            return new Picture(image);
        }

        public Raylib_cs.Color At(int x, int y) => RaylibApi.GetImageColor(image, Math.Clamp(x, 0, Width - 1), Math.Clamp(y, 0, Height - 1));

        public int DistinctColours(int step)
        {
            var seen = new HashSet<int>();
            for (int y = 0; y < Height; y += step)
            {
                for (int x = 0; x < Width; x += step)
                {
                    var c = At(x, y);
                    seen.Add(((c.R >> 3) << 10) | ((c.G >> 3) << 5) | (c.B >> 3));
                }
            }

            return seen.Count;
        }

        public int Count(RectangleI box, Func<Raylib_cs.Color, bool> match)
        {
            int n = 0;
            for (int y = box.Y; y < box.Y + box.Height; y++)
            {
                for (int x = box.X; x < box.X + box.Width; x++)
                {
                    if (match(At(x, y))) n++;
                }
            }

            return n;
        }

        /// <summary>Pixels inside the box whose colour differs noticeably from the other picture's.</summary>
        public int Difference(Picture other, RectangleI box)
        {
            int n = 0;
            for (int y = box.Y; y < box.Y + box.Height; y++)
            {
                for (int x = box.X; x < box.X + box.Width; x++)
                {
                    var a = At(x, y);
                    var b = other.At(x, y);
                    if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 40) n++;
                }
            }

            return n;
        }

        public void Dispose() => RaylibApi.UnloadImage(image);
    }
}
