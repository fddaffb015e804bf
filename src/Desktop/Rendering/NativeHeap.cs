using System.Runtime.InteropServices;

namespace Splinerush.Desktop.Rendering;

/// <summary>
/// Hands the C heap's free pages back to the system. A left level's GL buffers (software GL keeps them in the C
/// heap) are freed in one go at the level change, and glibc would otherwise keep those pages for later.
/// </summary>
static class NativeHeap
{
    static bool unavailable = !OperatingSystem.IsLinux();

    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int MallocTrim(nuint pad);

    public static void Trim()
    {
        if (unavailable) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { unavailable = true; } // not glibc
    }
}
