using Splinerush.Engine;

namespace Splinerush.Desktop.Rendering;

/// <summary>
/// Hands the C heap's free pages back to the system once a level change has freed the last level. Software GL
/// keeps its buffers and textures in the C heap, and glibc keeps freed pages for later: without this a long
/// session's resident memory grows with every level that once stood.
/// </summary>
static class NativeHeap
{
    // Weak: the level just left must not outlive its own level change for the sake of a comparison.
    static readonly WeakReference<object> lastLevel = new(null);

    /// <summary>Trims once for each new level object: call every frame with the level standing now (or null).</summary>
    public static void AfterLevelChange(object level)
    {
        if (level == null || (lastLevel.TryGetTarget(out var last) && ReferenceEquals(level, last))) return;
        lastLevel.SetTarget(level);
        _ = Libc.TrimHeap();
    }
}
