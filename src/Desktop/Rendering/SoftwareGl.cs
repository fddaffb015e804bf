using System.Runtime.InteropServices;

namespace Splinerush.Desktop.Rendering;

/// <summary>
/// Whether the GL we get is drawn by the CPU. Before the window exists only a guess is possible (no GPU device
/// nodes, or software forced) — enough to leave out multisampling, which there costs several milliseconds a
/// frame; once the window is up the renderer's name tells for sure.
/// </summary>
public static class SoftwareGl
{
    public static bool Likely =>
        Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true"
        || (OperatingSystem.IsLinux() && !Directory.Exists("/dev/dri"));

    static readonly string[] SoftwareNames = { "llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "lavapipe", "gdi generic" };

    /// <summary>True for the names software renderers give as GL_RENDERER.</summary>
    public static bool IsSoftwareRenderer(string renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        foreach (var n in SoftwareNames) if (renderer.Contains(n, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The current context's GL_RENDERER, or null where it cannot be read.</summary>
    public static string RendererName()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try { return Marshal.PtrToStringAnsi(GlGetString(0x1F01)); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Software GL for sure when the renderer says so; the guess when it cannot be read.</summary>
    public static bool Detected(string rendererName) => rendererName != null ? IsSoftwareRenderer(rendererName) : Likely;

    /// <summary>Waits until the GL has drawn everything asked of it (the software rasterizer's threads are done).</summary>
    public static void Finish()
    {
        try { GlFinish(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* no GL library: nothing to wait for */ }
    }

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    static extern void GlFinish();

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    static extern IntPtr GlGetString(uint name);
}
