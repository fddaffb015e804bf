using System.Runtime.InteropServices;

namespace Splinerush.Desktop.Rendering;

/// <summary>
/// Hands the C heap's free pages back to the system once a level change has freed the last level. Software GL
/// keeps its buffers and textures in the C heap, and glibc keeps freed pages for later: without this a long
/// session's resident memory grows with every level that once stood.
/// </summary>
static class NativeHeap
{
    static bool unavailable = !OperatingSystem.IsLinux();
    static object lastLevel;

    /// <summary>Trims once for each new level object: call every frame with the level standing now (or null).</summary>
    public static void AfterLevelChange(object level)
    {
        if (level == null || ReferenceEquals(level, lastLevel)) return;
        lastLevel = level;
        _ = Trim();
    }

    /// <summary>True when pages went back to the system.</summary>
    public static bool Trim()
    {
        if (unavailable) return false;
        try { return MallocTrim(0) == 1; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { unavailable = true; return false; } // not glibc
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int MallocTrim(nuint pad);
}
