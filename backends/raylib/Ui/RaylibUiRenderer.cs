/*
 * Replays the draw commands of each UI panel through Raylib, in list order, as batched triangles,
 * textures and text. Draw sets the render state and the scale, DrawList picks a method for each
 * command, and each of these maps its points through T, which joins the command's transform with
 * that scale. Clip commands keep a stack, so that leaving a clip, or a text with its own clip, can
 * put the enclosing scissor back. Outlines go through two point buffers that the next rectangle
 * overwrites, so nothing may hold on to them.
 */
using System.Numerics;
using Engine.Ui;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// Draws the UI module's panels over the frame: rounded rectangles with their borders, images with their tint,
/// text runs with the shipped fonts, custom meshes, and clip rectangles as scissor regions. It gives the module the
/// real font metrics; the backend reports the window's size and the module reads the runtime's input itself, so
/// nothing is fed here. <see cref="Draw"/> runs between the 3D scene and the full-screen overlays.
/// </summary>
internal sealed unsafe class RaylibUiRenderer : IDisposable
{
    private const int Triangles = 4;
    /// <summary>
    /// Nine points a corner, both ends included, make 36 for each outline.
    /// </summary>
    private const int CornerSegments = 8;

    private readonly UiModule _ui;
    private readonly RaylibFonts _fonts;
    private readonly RaylibTextures _textures;
    /// <summary>
    /// Clips as the commands give them, before scaling; Scissor applies the scale, so pushing a
    /// scaled rectangle would scale it twice.
    /// </summary>
    private readonly Stack<UiRect?> _clips = new();
    private readonly Vector2[] _outer = new Vector2[4 * (CornerSegments + 1)];
    private readonly Vector2[] _inner = new Vector2[4 * (CornerSegments + 1)];
    private float _scale = 1f;

    public RaylibUiRenderer(UiModule ui, string assetsFolder)
    {
        _ui = ui;
        _fonts = new RaylibFonts(assetsFolder);
        _textures = new RaylibTextures(assetsFolder);
        // Layout measures through the same font cache that DrawText uses, so widths come from the
        // files that are drawn.
        ui.fontMetrics = new RaylibFontMetrics(_fonts);
    }

    /// <summary>Draws every panel; <paramref name="scale"/> maps screen pixels to the target's pixels (a kept high-DPI frame).</summary>
    public void Draw(float scale = 1f)
    {
        // Zero, negative and NaN scales all fail the test and become 1.
        _scale = scale > 0 ? scale : 1f;
        // Batched vertices are drawn with the state in force at the flush, so the scene's
        // leftovers must go out before culling and depth testing are switched off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        var panels = _ui.panels;
        for (int i = 0; i < panels.Count; i++) DrawList(panels[i].drawList);
        // A clip that a list left open would otherwise cut off whatever is drawn after the UI.
        if (_clips.Count > 0)
        {
            _clips.Clear();
            Raylib_cs.Raylib.EndScissorMode();
        }
        // The UI's own triangles must be flushed before the state they rely on is turned back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    private void DrawList(DrawList list)
    {
        var vertices = list.vertices;
        var indices = list.indices;
        foreach (ref readonly var c in list.commands)
        {
            switch (c.kind)
            {
                case DrawCommandKind.Rect: DrawRect(in c); break;
                case DrawCommandKind.Image: DrawImage(in c); break;
                case DrawCommandKind.Text: DrawText(in c); break;
                case DrawCommandKind.Mesh: DrawMesh(in c, vertices, indices); break;
                case DrawCommandKind.PushClip:
                    _clips.Push(c.clipRect);
                    Scissor(c.clipRect);
                    break;
                case DrawCommandKind.PopClip:
                    // A pop without a push is tolerated: the stack stays empty and the scissor is
                    // switched off.
                    if (_clips.Count > 0) _clips.Pop();
                    if (_clips.Count > 0 && _clips.Peek() is { } outer) Scissor(outer);
                    else Raylib_cs.Raylib.EndScissorMode();
                    break;
            }
        }
    }

    private void Scissor(UiRect r)
    {
        r = new UiRect(r.x * _scale, r.y * _scale, r.width * _scale, r.height * _scale);
        // Near edges round down and far edges up, so partly covered pixels stay visible: x 10.4
        // with width 20 gives 10 to 31, a width of 21.
        int x = (int)MathF.Floor(r.x), y = (int)MathF.Floor(r.y);
        Raylib_cs.Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(r.x + r.width) - x), Math.Max(0, (int)MathF.Ceiling(r.y + r.height) - y));
    }

    // ---- rectangles ----------------------------------------------------------------------------------------

    private void DrawRect(in DrawCommand c)
    {
        float w = c.rect.width, h = c.rect.height;
        if (w <= 0 || h <= 0) return;
        var b = c.borderWidths; // left, top, right, bottom
        var radii = ClampRadii(c.borderRadii, w, h);
        bool border = b.X > 0 || b.Y > 0 || b.Z > 0 || b.W > 0;
        // The count is the same for the inner outline, which lets Ring pair the two point by
        // point.
        int n = Outline(_outer, c.rect.x, c.rect.y, w, h, radii);
        if (!border)
        {
            if (c.color.a > 0) Fan(_outer, n, T(in c), ToRaylib(c.color));
            return;
        }
        // the background fills the box inside the border; the border is a ring around it
        var innerRadii = new Vector4(
            MathF.Max(0, radii.X - MathF.Max(b.X, b.Y)), MathF.Max(0, radii.Y - MathF.Max(b.Z, b.Y)),
            MathF.Max(0, radii.Z - MathF.Max(b.Z, b.W)), MathF.Max(0, radii.W - MathF.Max(b.X, b.W)));
        // Borders wider than the box leave no inside: the size stops at zero and the background
        // fill is skipped.
        float iw = MathF.Max(0, w - b.X - b.Z), ih = MathF.Max(0, h - b.Y - b.W);
        Outline(_inner, c.rect.x + b.X, c.rect.y + b.Y, iw, ih, innerRadii);
        if (c.color.a > 0 && iw > 0 && ih > 0) Fan(_inner, n, T(in c), ToRaylib(c.color));
        Ring(in c, n);
    }

    private static Vector4 ClampRadii(Vector4 r, float w, float h)
    {
        // Half the shorter side keeps neighbouring arcs from overlapping: in a 100 by 40 box a
        // radius of 30 becomes 20.
        float max = MathF.Min(w, h) / 2f;
        return new Vector4(MathF.Min(r.X, max), MathF.Min(r.Y, max), MathF.Min(r.Z, max), MathF.Min(r.W, max));
    }

    /// <summary>The rounded box's outline, clockwise on screen from the top-left corner; same point count for any radii.</summary>
    private static int Outline(Vector2[] points, float x, float y, float w, float h, Vector4 radii)
    {
        int k = 0;
        // corners: top-left, top-right, bottom-right, bottom-left; each arc runs a quarter turn
        Corner(points, ref k, x + radii.X, y + radii.X, radii.X, 180f);
        Corner(points, ref k, x + w - radii.Y, y + radii.Y, radii.Y, 270f);
        Corner(points, ref k, x + w - radii.Z, y + h - radii.Z, radii.Z, 0f);
        Corner(points, ref k, x + radii.W, y + h - radii.W, radii.W, 90f);
        return k;
    }

    /// <summary>
    /// Screen y points down, so growing angles run clockwise: from 180 degrees, the arc's left end,
    /// to 270, its top. A zero radius puts all nine points on the corner itself, which keeps the
    /// count fixed.
    /// </summary>
    private static void Corner(Vector2[] points, ref int k, float cx, float cy, float r, float startDegrees)
    {
        for (int i = 0; i <= CornerSegments; i++)
        {
            float a = (startDegrees + 90f * i / CornerSegments) * (MathF.PI / 180f);
            points[k++] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
    }

    /// <summary>
    /// Fills the outline with triangles that share its first point, which covers the shape exactly
    /// because a rounded box is convex.
    /// </summary>
    private static void Fan(Vector2[] points, int n, Matrix3x2 m, RColor color)
    {
        // Comes before Begin because it may flush a batch that has too little room left.
        Rlgl.CheckRenderBatchLimit(3 * n);
        Rlgl.Begin(Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var first = Vector2.Transform(points[0], m);
        var previous = Vector2.Transform(points[1], m);
        for (int i = 2; i < n; i++)
        {
            var next = Vector2.Transform(points[i], m);
            Rlgl.Vertex2f(first.X, first.Y);
            Rlgl.Vertex2f(previous.X, previous.Y);
            Rlgl.Vertex2f(next.X, next.Y);
            previous = next;
        }
        Rlgl.End();
    }

    private void Ring(in DrawCommand c, int n)
    {
        Rlgl.CheckRenderBatchLimit(6 * n);
        Rlgl.Begin(Triangles);
        int perCorner = CornerSegments + 1;
        for (int i = 0; i < n; i++)
        {
            // Wraps round so the last quad joins the bottom-left arc to the top-left one.
            int j = (i + 1) % n;
            // the first half of each corner belongs to the side before it, the second half to the side after
            var color = ToRaylib(SideColor(in c, i / perCorner, i % perCorner < perCorner / 2));
            if (color.A == 0) continue;
            var o0 = Vector2.Transform(_outer[i], T(in c));
            var o1 = Vector2.Transform(_outer[j], T(in c));
            var i0 = Vector2.Transform(_inner[i], T(in c));
            var i1 = Vector2.Transform(_inner[j], T(in c));
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Rlgl.Vertex2f(o0.X, o0.Y);
            Rlgl.Vertex2f(o1.X, o1.Y);
            Rlgl.Vertex2f(i1.X, i1.Y);
            Rlgl.Vertex2f(i1.X, i1.Y);
            Rlgl.Vertex2f(i0.X, i0.Y);
            Rlgl.Vertex2f(o0.X, o0.Y);
        }
        Rlgl.End();
    }

    /// <summary>
    /// With nine points a corner, points 0 to 3 of the top-left arc take the left colour and 4 to 8
    /// the top colour. The quad from point 8 to point 9 spans the whole top edge, so it is coloured
    /// as top. The last case, the second half of the bottom-left corner, closes the loop on the
    /// left side.
    /// </summary>
    private static Color SideColor(in DrawCommand c, int corner, bool firstHalf) => (corner, firstHalf) switch
    {
        (0, true) => c.borderLeftColor,
        (0, false) or (1, true) => c.borderTopColor,
        (1, false) or (2, true) => c.borderRightColor,
        (2, false) or (3, true) => c.borderBottomColor,
        _ => c.borderLeftColor,
    };

    // ---- images, text and meshes ---------------------------------------------------------------------------

    private void DrawImage(in DrawCommand c)
    {
        if (c.resource == null || _textures.Get(c.resource) is not { } texture) return;
        var p0 = Vector2.Transform(new Vector2(c.rect.x, c.rect.y), T(in c));
        var p1 = Vector2.Transform(new Vector2(c.rect.x + c.rect.width, c.rect.y + c.rect.height), T(in c));
        float rotation = MathF.Atan2(T(in c).M12, T(in c).M11) * (180f / MathF.PI);
        // The lengths of the matrix rows give the scale whatever the rotation; T already holds the
        // target's scale, so it is not multiplied in again.
        var scale = new Vector2(new Vector2(T(in c).M11, T(in c).M12).Length(), new Vector2(T(in c).M21, T(in c).M22).Length());
        var destination = new Rectangle(p0.X, p0.Y, c.rect.width * scale.X, c.rect.height * scale.Y);
        // Without rotation the two transformed corners give the box directly; the minimum and
        // absolute value keep its size positive when the transform flips it vertically.
        if (rotation == 0) destination = new Rectangle(MathF.Min(p0.X, p1.X), MathF.Min(p0.Y, p1.Y), MathF.Abs(p1.X - p0.X), MathF.Abs(p1.Y - p0.Y));
        Raylib_cs.Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), destination, Vector2.Zero, rotation, ToRaylib(c.color));
    }

    private void DrawText(in DrawCommand c)
    {
        if (c.textLength <= 0 || c.color.a <= 0) return;
        if (c.hasClip)
        {
            if (c.clipRect.width <= 0 || c.clipRect.height <= 0) return;
            Scissor(c.clipRect);
        }
        // Read from the command's own transform, not from T, so that the target's scale counts
        // once. Font size 20 at target scale 2 and element scale 1.5 draws at 60, from the
        // 66-pixel atlas, the next rung of the ladder.
        float elementScale = new Vector2(c.transform.M21, c.transform.M22).Length();
        float size = c.fontSize * _scale * elementScale;
        var font = _fonts.Get(c.resource, FontAtlasSize.For(c.fontSize * _scale, elementScale));
        // the glyph box sits in the middle of its line
        float top = c.rect.y + c.fontSize * (RaylibFontMetrics.LineSpacing - 1f) / 2f;
        var at = Vector2.Transform(new Vector2(c.rect.x, top), T(in c));
        // This buffer is shared with text measurement, so it must be drawn before anything else
        // calls Utf8.
        byte[] text = _fonts.Utf8(c.textSpan);
        float rotation = MathF.Atan2(T(in c).M12, T(in c).M11) * (180f / MathF.PI);
        fixed (byte* p = text)
        {
            // Upright text starts on whole pixels, as the bilinear filter would blur glyphs set
            // between them; rotated text keeps its exact position.
            if (MathF.Abs(rotation) < 0.01f) Raylib_cs.Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), size, 0, ToRaylib(c.color));
            else Raylib_cs.Raylib.DrawTextPro(font, (sbyte*)p, at, Vector2.Zero, rotation, size, 0, ToRaylib(c.color));
        }
        if (c.hasClip)
        {
            // The text's clip replaced the panel's, so the enclosing one is set again.
            if (_clips.Count > 0 && _clips.Peek() is { } outer) Scissor(outer);
            else Raylib_cs.Raylib.EndScissorMode();
        }
    }

    private void DrawMesh(in DrawCommand c, ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<ushort> indices)
    {
        if (c.indexCount < 3) return;
        float opacity = c.color.a;
        // Indices count from the command's first vertex, not from the start of the list.
        var mesh = vertices.Slice(c.vertexStart, c.vertexCount);
        Rlgl.CheckRenderBatchLimit(c.indexCount);
        Rlgl.Begin(Triangles);
        // Drops an incomplete last triangle: 8 indices draw as 6.
        foreach (ushort index in indices.Slice(c.indexStart, c.indexCount - c.indexCount % 3))
        {
            if (index >= mesh.Length) continue;
            var v = mesh[index];
            var p = Vector2.Transform(new Vector2(v.position.X, v.position.Y), T(in c));
            // Only the command's alpha affects a mesh: a vertex alpha of 200 at opacity 0.5
            // becomes 100.
            Rlgl.Color4ub(v.tint.r, v.tint.g, v.tint.b, (byte)MathF.Round(v.tint.a * opacity));
            Rlgl.Vertex2f(p.X, p.Y);
        }
        Rlgl.End();
    }

    /// <summary>
    /// Row vectors apply the left matrix first, so the element's transform comes before the scale,
    /// which then enlarges its translation too.
    /// </summary>
    private Matrix3x2 T(in DrawCommand c) => _scale == 1f ? c.transform : c.transform * Matrix3x2.CreateScale(_scale);

    private static RColor ToRaylib(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>
    /// NaN becomes 0 and values outside 0 to 1 are clamped before the cast; 0.5 gives 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0 : v, 0f, 1f) * 255f);

    public void Dispose()
    {
        // Unloading frees GPU textures, so this has to run while Raylib's window is still open.
        _fonts.Dispose();
        _textures.Dispose();
    }
}
