namespace Splinerush.Desktop.Rendering;

/// <summary>
/// Hands the C heap's free pages back to the system. A left level's GL buffers (software GL keeps them in the C
/// heap) are freed in one go at the level change, and glibc would otherwise keep those pages for later.
/// </summary>
static class NativeHeap
{
    public static void Trim() => Engine.Libc.TrimHeap();
}
