using System.Numerics;
using Blackout.Engine.Mathematics;
using Blackout.Engine.Rendering;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Blackout.Engine.Raylib;

/// <summary>Paints the overlays into the frame with Raylib's 2D batch.</summary>
internal sealed unsafe class RaylibPainter : IPainter2D, IDisposable
{
    private readonly GpuCache _gpu;
    private readonly FontSet _fonts;
    private readonly WorldRenderer _world;
    private readonly Stack<RectF> _clips = new();
    private readonly Dictionary<(int W, int H), Rl.RenderTexture2D> _previewTargets = [];
    private Rl.RenderTexture2D _frame;
    private Vector2 _screen;
    private float? _depth;

    public RaylibPainter(GpuCache gpu, FontSet fonts, WorldRenderer world)
    {
        _gpu = gpu;
        _fonts = fonts;
        _world = world;
    }

    /// <summary>Starts painting into <paramref name="frame"/>, whose size is the screen's.</summary>
    public void Begin(Rl.RenderTexture2D frame, Vector2 screen)
    {
        _frame = frame;
        _screen = screen;
        _clips.Clear();
    }

    /// <summary>Ends painting, closing clips and a world depth an overlay left open.</summary>
    public void End()
    {
        SetWorldDepth(null);
        if (_clips.Count > 0) EndScissorMode();
        _clips.Clear();
    }

    /// <inheritdoc />
    public void FillRect(RectF rect, Color color)
    {
        if (color.A <= 0) return;
        if (_depth is not { } depth)
        {
            DrawRectangleRec(rect.ToRaylib(), color.ToRaylib());
            return;
        }
        var (r, g, b, a) = color.ToBytes();
        var z = OrthoZ(depth);
        Rl.Rlgl.Begin(Rl.DrawMode.Quads);
        Rl.Rlgl.SetTexture(Rl.Rlgl.GetTextureIdDefault());
        Rl.Rlgl.Color4ub(r, g, b, a);
        RlglQuad.Flat(rect, 0, 0, 0, 0, z);
        Rl.Rlgl.End();
        Rl.Rlgl.SetTexture(0);
    }

    /// <inheritdoc />
    public void DrawRectOutline(RectF rect, Color color, float thickness)
    {
        if (color.A <= 0) return;
        DrawRectangleLinesEx(rect.ToRaylib(), thickness, color.ToRaylib());
    }

    /// <inheritdoc />
    public void DrawSprite(Sprite sprite, RectF rect, Color tint, ImageFill fill)
    {
        if (tint.A <= 0) return;
        var texture = _gpu.Get(sprite.Texture);
        var src = sprite.Region;
        var amount = Math.Clamp(fill.Amount, 0f, 1f);
        switch (fill.Method)
        {
            case ImageFillMethod.Horizontal:
                src = src with { Width = src.Width * amount };
                rect = rect with { Width = rect.Width * amount };
                break;
            case ImageFillMethod.Vertical:
                src = new RectF(src.X, src.Y + src.Height * (1 - amount), src.Width, src.Height * amount);
                rect = new RectF(rect.X, rect.Y + rect.Height * (1 - amount), rect.Width, rect.Height * amount);
                break;
            case ImageFillMethod.Radial360 when amount < 1:
                DrawRadial(texture, sprite, rect, tint, amount);
                return;
        }
        if (rect.Width <= 0 || rect.Height <= 0) return;
        DrawTexturePro(texture, src.ToRaylib(), rect.ToRaylib(), Vector2.Zero, 0, tint.ToRaylib());
    }

    /// <inheritdoc />
    public void DrawText(string text, Vector2 position, float fontSize, Color color, FontStyle style)
    {
        if (color.A <= 0) return;
        if (_depth is { } depth) _fonts.DrawAt(text, position, fontSize, color, style, OrthoZ(depth));
        else _fonts.Draw(text, position, fontSize, color, style);
    }

    /// <inheritdoc />
    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (color.A <= 0 || radius <= 0) return;
        DrawCircleV(center, radius, color.ToRaylib());
    }

    /// <inheritdoc />
    public void DrawModelPreview(GameObject model, RectF rect, float yawDegrees)
    {
        int w = (int)MathF.Ceiling(rect.Width), h = (int)MathF.Ceiling(rect.Height);
        if (w <= 0 || h <= 0 || !model.IsAlive()) return;
        if (!_previewTargets.TryGetValue((w, h), out var target))
        {
            target = LoadRenderTexture(w, h);
            SetTextureFilter(target.Texture, Rl.TextureFilter.Bilinear);
            _previewTargets[(w, h)] = target;
        }

        // Raylib cannot nest render targets: leave the frame, draw the preview, come back.
        if (_clips.Count > 0) EndScissorMode();
        EndTextureMode();
        BeginTextureMode(target);
        ClearBackground(new Rl.Color(0, 0, 0, 0));
        _world.DrawPreview(model, (float)w / h, yawDegrees);
        EndTextureMode();
        BeginTextureMode(_frame);
        if (_clips.Count > 0) ApplyClip(_clips.Peek());

        // Render textures are stored bottom-up.
        DrawTexturePro(target.Texture, new Rl.Rectangle(0, 0, w, -h), rect.ToRaylib(), Vector2.Zero, 0, Rl.Color.White);
    }

    /// <inheritdoc />
    public void PushClip(RectF rect)
    {
        var clip = _clips.Count > 0 ? _clips.Peek().Intersect(rect) : new RectF(0, 0, _screen.X, _screen.Y).Intersect(rect);
        _clips.Push(clip);
        ApplyClip(clip);
    }

    /// <inheritdoc />
    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count > 0) ApplyClip(_clips.Peek());
        else EndScissorMode();
    }

    /// <inheritdoc />
    public void SetWorldDepth(float? depth)
    {
        var next = depth is { } d ? Math.Clamp(d, 0f, 1f) : (float?)null;
        if (next is null && _depth is null) return;
        // Depth state applies when the batch is drawn, not when a vertex is added.
        Rl.Rlgl.DrawRenderBatchActive();
        if (next is not null && _depth is null)
        {
            Rl.Rlgl.EnableDepthTest();
            // Labels test against the world but do not hide one another: they come sorted far to near.
            Rl.Rlgl.DisableDepthMask();
        }
        else if (next is null)
        {
            Rl.Rlgl.EnableDepthMask();
            Rl.Rlgl.DisableDepthTest();
        }
        _depth = next;
    }

    public void Dispose()
    {
        foreach (var t in _previewTargets.Values) UnloadRenderTexture(t);
        _previewTargets.Clear();
    }

    // The frame's 2D projection is an orthographic one over z in [0, 1], where an eye z of -d lands on
    // depth d. Vertices carry this z themselves: Raylib's own 2D calls add a depth of their own.
    private static float OrthoZ(float depth) => -depth;

    private static void ApplyClip(RectF clip)
        => BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));

    // A clockwise pie from 12 o'clock, cut out of the rectangle: a fan through the boundary
    // points at even angles and at the corners.
    private static void DrawRadial(Rl.Texture2D texture, Sprite sprite, RectF rect, Color tint, float amount)
    {
        if (amount <= 0) return;
        var limit = amount * MathF.Tau;
        var angles = new List<float>();
        const int steps = 48;
        for (var i = 0; i <= steps; i++) angles.Add(limit * i / steps);
        // The square's corners, clockwise from up: top right, bottom right, bottom left, top left.
        foreach (var corner in new[] { 0.25f, 0.75f, 1.25f, 1.75f })
            if (corner * MathF.PI < limit) angles.Add(corner * MathF.PI);
        angles.Sort();

        var region = sprite.Region;
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        Vector2 Uv(Vector2 local) => new((region.X + local.X * region.Width) / tw, (region.Y + local.Y * region.Height) / th);
        static Vector2 Edge(float angle)
        {
            // Direction clockwise from up in screen space (Y down), stretched onto the unit square's edge.
            var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            var s = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            return new Vector2(0.5f, 0.5f) + d * s;
        }

        var (r, g, b, a) = tint.ToBytes();
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableBackfaceCulling();
        // Begin with a new draw mode resets the batch's texture, so the texture is set after it.
        Rl.Rlgl.Begin(Rl.DrawMode.Triangles);
        Rl.Rlgl.SetTexture(texture.Id);
        Rl.Rlgl.Color4ub(r, g, b, a);
        var centre = new Vector2(0.5f, 0.5f);
        for (var i = 0; i + 1 < angles.Count; i++)
        {
            foreach (var local in new[] { centre, Edge(angles[i]), Edge(angles[i + 1]) })
            {
                var uv = Uv(local);
                Rl.Rlgl.TexCoord2f(uv.X, uv.Y);
                Rl.Rlgl.Vertex2f(rect.X + local.X * rect.Width, rect.Y + local.Y * rect.Height);
            }
        }
        Rl.Rlgl.End();
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.SetTexture(0);
        Rl.Rlgl.EnableBackfaceCulling();
    }
}
