using Raylib_cs;
using EngineTexture = Splinerush.Engine.Rendering.Texture;
using EngineTexture2D = Splinerush.Engine.Rendering.Texture2D;
using EngineRenderTexture = Splinerush.Engine.Rendering.RenderTexture;

namespace Splinerush.Desktop.UI;

/// <summary>Where the UI gets the GPU copy of an engine texture; <c>bottomUp</c> marks drawn-into (render) textures.</summary>
public delegate Raylib_cs.Texture2D UiTextureSource(EngineTexture texture, out bool bottomUp);

/// <summary>
/// The UI's own sprite uploads: with mipmaps (icons are drawn well below their size), again when their
/// version changes; freed when the texture is disposed. A render texture gets an empty target of its size (the
/// UI renderer normally takes those from the shared cache instead).
/// </summary>
public sealed class UiTextures : IDisposable
{
    sealed class Entry { public Raylib_cs.Texture2D tex; public RenderTexture2D target; public int version = -1, w, h; }
    readonly Splinerush.Engine.Rendering.HostCopies<EngineTexture, Entry> entries = new(Free);

    /// <summary>GPU textures held for live engine textures.</summary>
    public int Count => entries.Count;

    public unsafe Raylib_cs.Texture2D Get(EngineTexture t, out bool bottomUp)
    {
        bottomUp = false;
        var e = entries.Get(t);
        if (e == null) return TextureCacheWhite(); // disposed by its screen
        if (t is EngineRenderTexture rt)
        {
            if (e.target.Id == 0 || e.w != rt.width || e.h != rt.height)
            {
                if (e.target.Id != 0) Raylib.UnloadRenderTexture(e.target);
                e.target = Raylib.LoadRenderTexture(rt.width, rt.height);
                e.w = rt.width; e.h = rt.height;
            }
            bottomUp = true;
            return e.target.Texture;
        }
        if (t is not EngineTexture2D tex) return default;
        if (e.version == tex.Version && e.tex.Id != 0) return e.tex;
        if (e.tex.Id != 0) Raylib.UnloadTexture(e.tex);
        fixed (byte* p = tex.pixels)
        {
            var img = new Image { Data = p, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            e.tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.GenTextureMipmaps(ref e.tex);
        Raylib.SetTextureFilter(e.tex, tex.filterMode == Engine.Rendering.FilterMode.Point ? TextureFilter.Point : TextureFilter.Trilinear);
        Raylib.SetTextureWrap(e.tex, TextureWrap.Clamp);
        e.version = tex.Version;
        return e.tex;
    }

    public void Dispose() => entries.ReleaseAll();

    static Raylib_cs.Texture2D TextureCacheWhite() => Splinerush.Desktop.Rendering.TextureCache.White;

    static void Free(Entry e)
    {
        if (e.tex.Id != 0) Raylib.UnloadTexture(e.tex);
        if (e.target.Id != 0) Raylib.UnloadRenderTexture(e.target);
        e.tex = default; e.target = default;
    }
}
