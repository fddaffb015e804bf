using Raylib_cs;
using Splinerush.Engine.Rendering;
using EngineTexture = Splinerush.Engine.Rendering.Texture;
using EngineTexture2D = Splinerush.Engine.Rendering.Texture2D;
using EngineRenderTexture = Splinerush.Engine.Rendering.RenderTexture;

namespace Splinerush.Desktop.Rendering;

/// <summary>GPU copy of an engine texture.</summary>
sealed class GpuTexture
{
    public Raylib_cs.Texture2D texture;
    public int version = -1, width, height;
    /// <summary>Framebuffer of a render texture; 0 for plain textures.</summary>
    public uint framebuffer;
    public uint depthTexture;
    /// <summary>Rows stored bottom-up (drawn-into textures), so image-space drawing flips them.</summary>
    public bool bottomUp;
}

/// <summary>
/// Uploads engine textures on first use and again when their version changes; makes render textures with a
/// colour and a depth texture; a texture's GPU side goes when it is disposed. Everything that draws engine
/// textures (3D, UI) goes through here.
/// </summary>
public static class TextureCache
{
    static Raylib_cs.Texture2D white;
    static readonly HostCopies<EngineTexture, GpuTexture> uploaded = new(Release);
    // What a disposed texture draws as until whoever holds it lets go.
    static readonly GpuTexture gone = new();

    public static Raylib_cs.Texture2D White
    {
        get
        {
            if (white.Id == 0)
            {
                var img = Raylib.GenImageColor(4, 4, Raylib_cs.Color.White);
                white = Raylib.LoadTextureFromImage(img);
                Raylib.UnloadImage(img);
            }
            return white;
        }
    }

    /// <summary>The GPU texture for <paramref name="t"/> (white when null); <paramref name="bottomUp"/> tells drawn-into ones.</summary>
    public static Raylib_cs.Texture2D Get(EngineTexture t, out bool bottomUp)
    {
        bottomUp = false;
        if (t == null) return White;
        var g = Ensure(t);
        bottomUp = g.bottomUp;
        return g.texture;
    }

    public static Raylib_cs.Texture2D Get(EngineTexture t) => Get(t, out _);

    internal static GpuTexture Ensure(EngineTexture t)
    {
        var g = uploaded.Get(t);
        if (g == null) { gone.texture = White; return gone; }
        if (g.version == t.Version && g.width == t.width && g.height == t.height) return g;
        switch (t)
        {
            case EngineTexture2D tex: Upload(tex, g); break;
            case EngineRenderTexture rt: CreateTarget(rt, g); break;
        }
        g.version = t.Version; g.width = t.width; g.height = t.height;
        return g;
    }

    static unsafe void Upload(EngineTexture2D tex, GpuTexture g)
    {
        if (g.texture.Id != 0 && g.texture.Width == tex.width && g.texture.Height == tex.height)
        {
            fixed (byte* p = tex.pixels) Raylib.UpdateTexture(g.texture, p);
        }
        else
        {
            if (g.texture.Id != 0) Raylib.UnloadTexture(g.texture);
            fixed (byte* p = tex.pixels)
            {
                uint id = Rlgl.LoadTexture(p, tex.width, tex.height, PixelFormat.UncompressedR8G8B8A8, 1);
                g.texture = new Raylib_cs.Texture2D { Id = id, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
        }
        Raylib.SetTextureFilter(g.texture, tex.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(g.texture, TextureWrap.Repeat);
    }

    static void CreateTarget(EngineRenderTexture rt, GpuTexture g)
    {
        Release(g);
        g.framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(g.framebuffer);
        uint color;
        unsafe { color = Rlgl.LoadTexture(null, rt.width, rt.height, PixelFormat.UncompressedR8G8B8A8, 1); }
        g.texture = new Raylib_cs.Texture2D { Id = color, Width = rt.width, Height = rt.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rlgl.FramebufferAttach(g.framebuffer, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        g.depthTexture = Rlgl.LoadTextureDepth(rt.width, rt.height, false);
        Rlgl.FramebufferAttach(g.framebuffer, g.depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(g.framebuffer)) Engine.Log.Warning($"Render texture '{rt.name}' {rt.width}x{rt.height} is incomplete.");
        Rlgl.DisableFramebuffer();
        Raylib.SetTextureFilter(g.texture, rt.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(g.texture, TextureWrap.Clamp);
        g.bottomUp = true;
    }

    /// <summary>The framebuffer target of a render texture, made or remade as needed.</summary>
    public static RenderTexture2D Target(EngineRenderTexture rt)
    {
        var g = Ensure(rt);
        return new RenderTexture2D { Id = g.framebuffer, Texture = g.texture, Depth = new Raylib_cs.Texture2D { Id = g.depthTexture, Width = rt.width, Height = rt.height } };
    }

    internal static uint DepthOf(EngineRenderTexture rt) => Ensure(rt).depthTexture;

    static void Release(GpuTexture g)
    {
        if (g.framebuffer != 0) { Rlgl.UnloadFramebuffer(g.framebuffer); g.framebuffer = 0; }
        if (g.texture.Id != 0) { Raylib.UnloadTexture(g.texture); g.texture = default; }
        if (g.depthTexture != 0) { Rlgl.UnloadTexture(g.depthTexture); g.depthTexture = 0; }
    }

    /// <summary>Free the GPU side of <paramref name="t"/>; it is made again on next use.</summary>
    public static void Unload(EngineTexture t)
    {
        if (t != null) uploaded.Forget(t);
    }

    /// <summary>Engine textures with a GPU copy.</summary>
    public static int Count => uploaded.Count;

    /// <summary>Live GPU copies of textures named <paramref name="name"/> (the --stats census).</summary>
    public static int CountNamed(string name)
    {
        int n = 0;
        for (int i = 0; i < uploaded.Count; i++) if (uploaded.OwnerAt(i).name == name) n++;
        return n;
    }

    /// <summary>Free every GPU copy (the window is closing).</summary>
    public static void ReleaseAll() => uploaded.ReleaseAll();
}
