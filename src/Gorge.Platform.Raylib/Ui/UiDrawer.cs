using System.Numerics;
using System.Text;
using Gorge.Platform.Raylib.Gpu;
using Gorge.Platform.Raylib.Rendering;
using Gorge.Platform.UI;
using Raylib_cs;
using EngineColor = Gorge.Platform.Mathematics.Color;
using UiRect = Gorge.Platform.UI.Rect;

namespace Gorge.Platform.Raylib.Ui;

/// <summary>
/// Draws the UI over the world: every item of the canvas draw list (image meshes, sprites, texts with
/// the shipped font) as if back to front, then this frame's immediate-mode labels and boxes.
/// Everything goes through raylib's quad batch. Plain-colour shapes sample rlgl's one-texel white
/// texture: no mipmaps and nearest filtering make that read nearly free in software GL, where the
/// font atlas's filtered, mipmapped read costs about as much again as the blending. A texture change
/// is a draw call, so the items are regrouped by texture wherever they do not overlap (see
/// <see cref="UiDrawOrder"/>); to know what a text covers, its layout is run once without drawing.
/// Text is laid out glyph by glyph from the string itself: no text buffers are made per frame.
/// </summary>
internal sealed unsafe class UiDrawer : IDisposable
{
    private readonly GameFont font;
    private readonly TextureCache textures;
    private readonly uint white = Rlgl.GetTextureIdDefault();
    private readonly CountingBatch batch = new();
    private readonly UiDrawOrder order = new();

    // While measuring, the text layout grows this box instead of drawing glyphs.
    private static readonly UiRect EmptyBox = UiRect.MinMaxRect(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
    private bool measuring;
    private UiRect measured;

    public UiDrawer(GameFont font, TextureCache textures)
    {
        this.font = font;
        this.textures = textures;
    }

    /// <summary>GL draw calls the last <see cref="Draw"/> issued.</summary>
    public int DrawCalls => batch.DrawCalls;

    /// <summary>Draws the canvases and the immediate-mode overlay into the current frame.</summary>
    public void Draw(int screenHeight)
    {
        batch.ResetCount();
        batch.Begin();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        try
        {
            CanvasDrawList.EnsureBuilt();
            var items = CanvasDrawList.Items;
            Order(items, screenHeight);
            for (int k = 0; k < order.Count; k++)
            {
                ref readonly var item = ref items[order.ItemAt(k)];
                if (item.graphic is Text text) DrawText(item, text, screenHeight);
                else DrawMesh(item, screenHeight);
            }

            foreach (ref readonly var command in Gui.Commands) DrawCommand(command);
        }
        finally
        {
            batch.End();
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>Gives every visible item its texture and screen box, and lets <see cref="order"/> regroup them.</summary>
    private void Order(ReadOnlySpan<UIDrawItem> items, int screenHeight)
    {
        order.Clear();
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (!item.visible || item.graphic.destroyed) continue;
            if (item.graphic is Text text)
            {
                measuring = true;
                measured = EmptyBox;
                DrawText(item, text, screenHeight);
                measuring = false;
                if (measured.xMin > measured.xMax) continue;
                order.Add(i, font.Font.Texture.Id, measured.xMin - 1f, screenHeight - measured.yMax - 1f, measured.xMax + 1f, screenHeight - measured.yMin + 1f);
                continue;
            }

            item.graphic.GetMesh(out var vertices, out var indices);
            if (indices.Count < 3) continue;
            var m = item.localToScreen;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            for (int v = 0; v < indices.Count; v++)
            {
                var p = Vector3.Transform(new Vector3(vertices[indices[v]].position, 0f), m);
                minX = MathF.Min(minX, p.X);
                minY = MathF.Min(minY, p.Y);
                maxX = MathF.Max(maxX, p.X);
                maxY = MathF.Max(maxY, p.Y);
            }

            var texture = textures.Sprite(item.graphic.textureName);
            order.Add(i, texture?.Id ?? white, minX - 1f, minY - 1f, maxX + 1f, maxY + 1f);
        }

        order.Sort();
    }

    private void DrawMesh(in UIDrawItem item, int screenHeight)
    {
        item.graphic.GetMesh(out var vertices, out var indices);
        if (indices.Count < 3) return;

        var texture = textures.Sprite(item.graphic.textureName);
        uint textureId = texture?.Id ?? white;
        var tint = item.vertexTint;
        var m = item.localToScreen;
        Room(indices.Count / 3 * 4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i + 2 < indices.Count; i += 3)
        {
            // Each triangle as a quad with its last corner doubled, so meshes stay in the quad batch with text.
            for (int k = 0; k < 4; k++)
            {
                var v = vertices[indices[i + Math.Min(k, 2)]];
                var p = Vector3.Transform(new Vector3(v.position, 0f), m);
                Rlgl.Color4ub(Byte(v.color.r * tint.r), Byte(v.color.g * tint.g), Byte(v.color.b * tint.b), Byte(v.color.a * tint.a));
                if (texture is null) Rlgl.TexCoord2f(0f, 0f);
                else Rlgl.TexCoord2f(v.uv.X, 1f - v.uv.Y);
                Rlgl.Vertex2f(p.X, screenHeight - p.Y);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawText(in UIDrawItem item, Text text, int screenHeight)
    {
        string s = text.text;
        if (s.Length == 0) return;
        float size = text.fontSize * item.pixelsPerUnit;
        if (size < 1f) return;

        var r = item.rect;
        var a = item.ToScreen(r.min);
        var b = item.ToScreen(r.max);
        float rotation = item.rotationDegrees;
        var centre = (a + b) * 0.5f;
        var half = new Vector2(r.width, r.height) * (item.pixelsPerUnit * 0.5f);
        var box = UiRect.MinMaxRect(centre.X - half.X, centre.Y - half.Y, centre.X + half.X, centre.Y + half.Y);

        bool turned = MathF.Abs(rotation) > 0.01f;
        if (turned && !measuring)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(centre.X, screenHeight - centre.Y, 0f);
            Rlgl.Rotatef(-rotation, 0f, 0f, 1f);
            Rlgl.Translatef(-centre.X, -(screenHeight - centre.Y), 0f);
        }

        var color = item.color;
        float units = item.pixelsPerUnit;
        if (text.shadow)
        {
            var shadow = text.shadowColor;
            var offset = text.shadowOffset * units;
            DrawBlock(s, box, text.alignment, size, text.lineSpacing, offset, Tint(shadow, color.a), text.bold, screenHeight);
        }

        if (text.outline)
        {
            var outline = Tint(text.outlineColor, color.a);
            var d = text.outlineDistance * units;
            DrawBlock(s, box, text.alignment, size, text.lineSpacing, new Vector2(-d.X, 0f), outline, text.bold, screenHeight);
            DrawBlock(s, box, text.alignment, size, text.lineSpacing, new Vector2(d.X, 0f), outline, text.bold, screenHeight);
            DrawBlock(s, box, text.alignment, size, text.lineSpacing, new Vector2(0f, -d.Y), outline, text.bold, screenHeight);
            DrawBlock(s, box, text.alignment, size, text.lineSpacing, new Vector2(0f, d.Y), outline, text.bold, screenHeight);
        }

        DrawBlock(s, box, text.alignment, size, text.lineSpacing, Vector2.Zero, SceneRenderer.ToRaylib(color), text.bold, screenHeight);
        if (turned && !measuring) Rlgl.PopMatrix();
        if (turned && measuring && measured.xMin <= measured.xMax)
        {
            // Turned about its centre: whatever it covers lies within the circle through the unturned box's corners.
            float cx = centre.X, cy = screenHeight - centre.Y;
            float rx = MathF.Max(cx - measured.xMin, measured.xMax - cx), ry = MathF.Max(cy - measured.yMin, measured.yMax - cy);
            float radius = MathF.Sqrt((rx * rx) + (ry * ry));
            measured = UiRect.MinMaxRect(cx - radius, cy - radius, cx + radius, cy + radius);
        }
    }

    private void DrawCommand(in GuiCommand command)
    {
        // Immediate-mode rectangles are top-left based, y down: the same as raylib's screen.
        var r = command.rect;
        if (command.kind == GuiCommandKind.Box)
        {
            Room(4);
            Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(r.x, r.y, r.width, r.height), SceneRenderer.ToRaylib(command.backgroundColor));
        }

        if (command.text.Length == 0) return;
        int screenHeight = Raylib_cs.Raylib.GetScreenHeight();
        var upBox = new UiRect(r.x, screenHeight - r.y - r.height, r.width, r.height);
        bool bold = command.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        DrawBlock(command.text, upBox, command.alignment, command.fontSize, 1f, Vector2.Zero, SceneRenderer.ToRaylib(command.textColor), bold, screenHeight);
    }

    /// <summary>
    /// Draws lines of text placed in <paramref name="box"/> (screen pixels, y up) by
    /// <paramref name="anchor"/>; <paramref name="offset"/> shifts it (y up).
    /// </summary>
    private void DrawBlock(string s, UiRect box, TextAnchor anchor, float size, float lineSpacing, Vector2 offset, Raylib_cs.Color color, bool bold, int screenHeight)
    {
        var f = font.Font;
        float scale = size / f.BaseSize;
        float lineHeight = size * MathF.Max(0.1f, lineSpacing);
        int lines = 1;
        foreach (char c in s)
        {
            if (c == '\n') lines++;
        }

        var fraction = anchor.ToFraction();
        float blockHeight = ((lines - 1) * lineHeight) + size;
        float top = box.yMin + ((box.height - blockHeight) * fraction.Y) + blockHeight + offset.Y;
        float y = screenHeight - top;

        int start = 0;
        while (start <= s.Length)
        {
            int end = s.IndexOf('\n', start);
            if (end < 0) end = s.Length;
            var line = s.AsSpan(start, end - start);
            float width = MeasureLine(line, scale);
            float x = box.xMin + ((box.width - width) * fraction.X) + offset.X;
            if (!measuring) Room((line.Length * (bold ? 2 : 1) * 4) + 4);
            DrawLine(line, x, y, size, scale, color);
            if (bold) DrawLine(line, x + MathF.Max(1f, size / 28f), y, size, scale, color);
            y += lineHeight;
            start = end + 1;
        }
    }

    private void DrawLine(ReadOnlySpan<char> line, float x, float y, float size, float scale, Raylib_cs.Color color)
    {
        var f = font.Font;
        int i = 0;
        while (i < line.Length)
        {
            Rune.DecodeFromUtf16(line[i..], out var rune, out int used);
            i += used;
            int codepoint = rune.Value;
            int index = Raylib_cs.Raylib.GetGlyphIndex(f, codepoint);
            if (codepoint != ' ' && codepoint != '\t')
            {
                if (measuring) Cover(index, x, y, scale);
                else Raylib_cs.Raylib.DrawTextCodepoint(f, codepoint, new Vector2(x, y), size, color);
            }

            x += Advance(index, scale);
        }
    }

    /// <summary>Grows <see cref="measured"/> (screen pixels, y down) by the quad a glyph is drawn as: its atlas cell with the padding around it.</summary>
    private void Cover(int glyphIndex, float x, float y, float scale)
    {
        var f = font.Font;
        float padding = f.GlyphPadding;
        var cell = f.Recs[glyphIndex];
        var glyph = f.Glyphs[glyphIndex];
        float left = x + ((glyph.OffsetX - padding) * scale);
        float top = y + ((glyph.OffsetY - padding) * scale);
        float right = left + ((cell.Width + (2f * padding)) * scale);
        float bottom = top + ((cell.Height + (2f * padding)) * scale);
        measured = UiRect.MinMaxRect(MathF.Min(measured.xMin, left), MathF.Min(measured.yMin, top), MathF.Max(measured.xMax, right), MathF.Max(measured.yMax, bottom));
    }

    private float MeasureLine(ReadOnlySpan<char> line, float scale)
    {
        var f = font.Font;
        float width = 0f;
        int i = 0;
        while (i < line.Length)
        {
            Rune.DecodeFromUtf16(line[i..], out var rune, out int used);
            i += used;
            width += Advance(Raylib_cs.Raylib.GetGlyphIndex(f, rune.Value), scale);
        }

        return width;
    }

    private float Advance(int glyphIndex, float scale)
    {
        var f = font.Font;
        int advance = f.Glyphs[glyphIndex].AdvanceX;
        return (advance != 0 ? advance : f.Recs[glyphIndex].Width) * scale;
    }

    private void Room(int vertices) => batch.Room(vertices);

    private static Raylib_cs.Color Tint(EngineColor c, float alpha) => SceneRenderer.ToRaylib(c with { a = c.a * alpha });

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        batch.Dispose();
    }
}
