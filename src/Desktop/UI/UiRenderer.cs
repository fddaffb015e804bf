using System.Numerics;
using Raylib_cs;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Engine.UI;
using EngineColor = Splinerush.Engine.Color;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;
using Image = Splinerush.Engine.UI.Image;
using Rectangle = Raylib_cs.Rectangle;

namespace Splinerush.Desktop.UI;

/// <summary>
/// Draws every active canvas, lowest sort order first, each in hierarchy order (parents under children,
/// earlier siblings under later ones). Call <see cref="Draw"/> once a frame after the 3D pass, inside
/// BeginDrawing/EndDrawing: in DesktopHost, right after <c>runtime.Frame();</c> put <c>ui.Draw();</c>
/// with <c>var ui = new UiRenderer();</c> made after the window opens.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    GameFont font;
    readonly UiTextures ownTextures = new();
    /// <summary>Where textures come from; the UI's own uploads unless the host installs a shared cache.</summary>
    public UiTextureSource TextureSource;

    readonly Vector2[] fan = new Vector2[UiGeometry.MaxRadialPoints];
    readonly float[] xs = new float[4], ys = new float[4], us = new float[4], vs = new float[4];
    static readonly Vector2[] outline8 = Ring(8), outline16 = Ring(16);

    int screenH;
    UiMap toScreen;
    bool scissorOn;
    Rectangle scissor;

    static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    public UiRenderer(string fontFolder = null)
    {
        TextureSource = DefaultTextures;
        fontFolderPath = fontFolder ?? Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
    }

    readonly string fontFolderPath;

    /// <summary>
    /// Render textures come from the shared cache, so a camera's target and the raw image showing it are one
    /// GPU texture; sprites are the UI's own uploads, with mipmaps so small icons stay smooth.
    /// </summary>
    RlTexture DefaultTextures(Texture t, out bool bottomUp)
    {
        if (t is RenderTexture) return Rendering.TextureCache.Get(t, out bottomUp);
        return ownTextures.Get(t, out bottomUp);
    }

    /// <summary>The font is loaded on first use: it needs the window's GL context.</summary>
    public GameFont Font
    {
        get
        {
            if (font == null)
            {
                font = new GameFont(fontFolderPath);
                if (font.Loaded) FontMetrics.Current = font;
            }
            return font;
        }
    }

    /// <summary>Sprite textures the UI holds on the GPU.</summary>
    public int TextureCount => ownTextures.Count;

    public void Draw()
    {
        _ = Font;
        screenH = Raylib.GetScreenHeight();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        var canvases = Canvas.ActiveRootCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            toScreen = c.ToScreen;
            var root = Canvas.ReferenceRect(c);
            DrawNode(c.gameObject, root, UiMap.Identity, 1f, isRoot: true);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    void DrawNode(SceneObject o, Rect parentLayout, UiMap parentMap, float alpha, bool isRoot)
    {
        if (!o.activeInHierarchy) return;
        var group = o.GetComponent<CanvasGroup>();
        if (group != null && group.enabled) alpha *= Math.Clamp(group.alpha, 0f, 1f);
        if (alpha <= 0.002f) return;

        Rect layout = parentLayout;
        UiMap map = parentMap;
        var rt = o.GetComponent<RectTransform>();
        bool turned = false;
        if (rt != null && !isRoot)
        {
            layout = RectTransform.Layout(parentLayout, rt.anchorMin, rt.anchorMax, rt.pivot, rt.anchoredPosition, rt.sizeDelta);
            map = parentMap.Then(UiMap.ScaleAbout(layout.PointAt(rt.pivot), rt.localScale2));
            // A turned element (and everything under it) is drawn through a turn about its pivot.
            float degrees = UiTurn.DegreesOf(o.transform.LocalRotation);
            if (degrees != 0f)
            {
                turned = true;
                var pivot = ToPixels(map.Apply(layout.PointAt(rt.pivot)));
                Rlgl.PushMatrix();
                Rlgl.Translatef(pivot.X, pivot.Y, 0f);
                Rlgl.Rotatef(-degrees, 0f, 0f, 1f); // canvas turns count counter-clockwise with y up; pixels run y down
                Rlgl.Translatef(-pivot.X, -pivot.Y, 0f);
            }
        }

        var g = o.GetComponent<Graphic>();
        if (g != null && g.enabled)
        {
            var rect = map.Apply(layout);
            switch (g)
            {
                case Image img: DrawImage(img, rect, alpha); break;
                case RawImage raw: DrawRaw(raw, rect, alpha); break;
                case Text txt: DrawText(txt, rect, map.scale.Y, alpha); break;
            }
        }

        // A mask clips everything under it to its rectangle (inside any mask above it).
        var mask = o.GetComponent<RectMask>();
        bool clipping = mask != null && mask.enabled;
        Rectangle outer = scissor;
        if (clipping)
        {
            var r = ToPixels(map.Apply(layout));
            scissor = scissorOn ? Intersect(scissor, r) : r;
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginScissorMode((int)MathF.Floor(scissor.X), (int)MathF.Floor(scissor.Y), (int)MathF.Ceiling(scissor.Width), (int)MathF.Ceiling(scissor.Height));
        }
        bool wasOn = scissorOn;
        if (clipping) scissorOn = true;
        var kids = o.transform.Children;
        for (int i = 0; i < kids.Count; i++) DrawNode(kids[i].gameObject, layout, map, alpha, false);
        if (clipping)
        {
            Rlgl.DrawRenderBatchActive();
            scissorOn = wasOn;
            scissor = outer;
            if (scissorOn) Raylib.BeginScissorMode((int)MathF.Floor(scissor.X), (int)MathF.Floor(scissor.Y), (int)MathF.Ceiling(scissor.Width), (int)MathF.Ceiling(scissor.Height));
            else Raylib.EndScissorMode();
        }
        if (turned) Rlgl.PopMatrix();
    }

    // ---- coordinates: canvas units (y up) to Raylib pixels (y down) ----

    Vector2 ToPixels(Vector2 canvas)
    {
        var p = toScreen.Apply(canvas);
        return new Vector2(p.X, screenH - p.Y);
    }

    Rectangle ToPixels(Rect r)
    {
        var a = ToPixels(new Vector2(r.x, r.yMax));
        var b = ToPixels(new Vector2(r.xMax, r.y));
        return new Rectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    static RlColor ToRl(EngineColor c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    // ---- images ----

    void DrawImage(Image img, Rect rect, float alpha)
    {
        var color = ToRl(img.EffectiveColor(alpha));
        if (color.A == 0) return;
        var sprite = img.sprite;
        RlTexture tex = default;
        if (sprite != null) tex = TextureSource(sprite.texture, out _);
        bool textured = sprite != null && tex.Id != 0;
        float sw = textured ? sprite.w : 1f, sh = textured ? sprite.h : 1f;

        if (img.preserveAspect && textured && img.type != ImageType.Sliced)
            rect = UiGeometry.PreserveAspect(rect, sw, sh, img.rectTransform.pivot);

        switch (img.type)
        {
            case ImageType.Sliced when textured && sprite.HasBorder:
                DrawSliced(img, sprite, tex, rect, color);
                break;
            case ImageType.Filled when img.fillMethod == FillMethod.Radial360:
                DrawRadial(img, sprite, tex, textured, rect, color);
                break;
            case ImageType.Filled:
                UiGeometry.LinearFill(rect, img.fillMethod, img.fillOrigin, img.fillAmount, out var drawn, out var uv);
                if (drawn.width <= 0 || drawn.height <= 0) return;
                // A bordered sprite fills as its sliced shape cut at the fill edge, so rounded bars stay round.
                if (textured && sprite.HasBorder) DrawSliced(img, sprite, tex, rect, color, drawn);
                else DrawQuad(tex, textured, sprite, uv, drawn, color);
                break;
            default:
                DrawQuad(tex, textured, sprite, new Rect(0, 0, 1, 1), rect, color);
                break;
        }
    }

    /// <summary>A rectangle of a sprite (uv in 0..1 of the sprite, y up) into a canvas rectangle.</summary>
    void DrawQuad(RlTexture tex, bool textured, Sprite sprite, Rect uv, Rect dst, RlColor color)
    {
        var d = ToPixels(dst);
        if (!textured) { Raylib.DrawRectangleRec(d, color); return; }
        var src = new Rectangle(sprite.x + uv.x * sprite.w, sprite.y + (1f - uv.yMax) * sprite.h, uv.width * sprite.w, uv.height * sprite.h);
        Raylib.DrawTexturePro(tex, src, d, Vector2.Zero, 0f, color);
    }

    void DrawSliced(Image img, Sprite s, RlTexture tex, Rect rect, RlColor color, Rect? clip = null)
    {
        float unitsPerPixel = 1f / MathF.Max(0.01f, img.pixelsPerUnitMultiplier);
        UiGeometry.Sliced(rect, s.borderLeft, s.borderBottom, s.borderRight, s.borderTop, s.w, s.h, unitsPerPixel, xs, ys, us, vs);
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !img.fillCenter) continue;
                var dst = new Rect(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
                if (dst.width <= 0.01f || dst.height <= 0.01f) continue;
                var uv = new Rect(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]);
                if (clip.HasValue && !UiGeometry.Clip(dst, uv, clip.Value, out dst, out uv)) continue;
                DrawQuad(tex, true, s, uv, dst, color);
            }
    }

    void DrawRadial(Image img, Sprite s, RlTexture tex, bool textured, Rect rect, RlColor color)
    {
        int n = UiGeometry.RadialFill(img.fillOrigin, img.fillAmount, img.fillClockwise, fan);
        if (n < 3) return;
        uint id = textured ? tex.Id : Rlgl.GetTextureIdDefault();
        float tw = textured ? tex.Width : 1f, th = textured ? tex.Height : 1f;
        Rlgl.CheckRenderBatchLimit((n - 2) * 4);
        // Quads with a repeated corner, as Raylib's own textured polygons do: a mode change in the batch
        // would drop the texture.
        Rlgl.SetTexture(id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 1; i < n - 1; i++)
        {
            Vertex(fan[0]); Vertex(fan[i]); Vertex(fan[i + 1]); Vertex(fan[i + 1]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(Vector2 k)
        {
            if (textured) Rlgl.TexCoord2f((s.x + k.X * s.w) / tw, (s.y + (1f - k.Y) * s.h) / th);
            else Rlgl.TexCoord2f(0.5f, 0.5f);
            var p = ToPixels(rect.PointAt(k));
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    void DrawRaw(RawImage raw, Rect rect, float alpha)
    {
        var color = ToRl(raw.EffectiveColor(alpha));
        if (color.A == 0) return;
        var d = ToPixels(rect);
        if (raw.texture == null) { Raylib.DrawRectangleRec(d, color); return; }
        var tex = TextureSource(raw.texture, out bool bottomUp);
        if (tex.Id == 0) return;
        var uv = raw.uvRect;
        float w = tex.Width, h = tex.Height;
        // Texture rows are stored top-down for images, bottom-up for drawn-into targets.
        // Images store rows top-down; drawn-into targets bottom-up, so those are read flipped.
        var src = bottomUp
            ? new Rectangle(uv.x * w, uv.y * h, uv.width * w, -uv.height * h)
            : new Rectangle(uv.x * w, (1f - uv.yMax) * h, uv.width * w, uv.height * h);
        Raylib.DrawTexturePro(tex, src, d, Vector2.Zero, 0f, color);
    }

    // ---- text ----

    void DrawText(Text t, Rect rect, float scale, float alpha)
    {
        if (string.IsNullOrEmpty(t.text)) return;
        var f = Font;
        var fill = ToRl(t.EffectiveColor(alpha));
        if (fill.A == 0) return;
        var layout = t.Layout();
        float pxPerUnit = toScreen.scale.Y * scale;
        float size = layout.fontSize * pxPerUnit;
        if (size < 1f) return;

        if (t.outlineWidth > 0f)
        {
            var oc = t.outlineColor;
            float w = t.outlineWidth * pxPerUnit;
            var dirs = w > 2.5f ? outline16 : outline8;
            // The rim is many overlapping passes: while fading, give each pass the alpha that adds up to the
            // wanted one where about half of them overlap, so a fading outline does not stay dark.
            float fade = Math.Clamp(alpha * t.color.a, 0f, 1f);
            if (fade < 0.999f) oc.a = 1f - MathF.Pow(1f - Math.Clamp(oc.a * fade, 0f, 0.999f), 2f / dirs.Length);
            var outline = ToRl(oc);
            foreach (var dir in dirs) DrawLines(t, layout, rect, scale, size, dir * w, outline, f);
            // Fill the gaps between the ring's samples at half the width.
            if (w > 1.5f) foreach (var dir in outline8) DrawLines(t, layout, rect, scale, size, dir * (w * 0.5f), outline, f);
        }
        DrawLines(t, layout, rect, scale, size, Vector2.Zero, fill, f);
    }

    void DrawLines(Text t, TextLayout layout, Rect rect, float scale, float size, Vector2 offset, RlColor color, GameFont f)
    {
        var s = layout.text;
        for (int li = 0; li < layout.lines.Count; li++)
        {
            var line = layout.lines[li];
            // Baseline so capitals sit in the middle of the line: cap height is about 0.73 em.
            float lineCentre = line.top - layout.lineHeight * 0.5f;
            float baseline = lineCentre - layout.fontSize * 0.365f;
            var origin = ToPixels(new Vector2(rect.x + line.x * scale, rect.y + baseline * scale));
            float x = MathF.Round(origin.X) + offset.X, y = MathF.Round(origin.Y) + offset.Y;
            for (int i = line.start; i < line.start + line.length;)
            {
                int cp = TextLayout.CodePointAt(s, i, out int n);
                float adv = TextLayout.GlyphAdvance(f, cp, size, t.tabularDigits);
                float own = f.Advance(cp, size);
                f.DrawGlyph(cp, x + (adv - own) * 0.5f, y, size, color);
                x += adv;
                i += n;
            }
        }
    }

    static Vector2[] Ring(int n)
    {
        var a = new Vector2[n];
        for (int i = 0; i < n; i++) { float r = i * MathF.Tau / n; a[i] = new Vector2(MathF.Cos(r), MathF.Sin(r)); }
        return a;
    }

    public void Dispose() { font?.Dispose(); ownTextures.Dispose(); }
}
