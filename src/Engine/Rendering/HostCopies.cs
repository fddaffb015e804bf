using System.Runtime.CompilerServices;

namespace Splinerush.Engine.Rendering;

/// <summary>
/// A host's own copies (GPU textures and the like) of engine objects, looked up by owner without keeping it alive.
/// A weak table alone would drop a copy silently when its owner is collected and leak what the copy holds; this
/// one also lists every copy, so the host can free those whose owner is gone.
/// </summary>
public sealed class HostCopies<TOwner, TCopy> where TOwner : class where TCopy : class, new()
{
    readonly ConditionalWeakTable<TOwner, TCopy> byOwner = new();
    readonly List<(WeakReference<TOwner> owner, TCopy copy)> all = new();

    /// <summary>Copies made and not yet freed.</summary>
    public int Count => all.Count;

    public TCopy Get(TOwner owner)
    {
        if (byOwner.TryGetValue(owner, out var copy)) return copy;
        copy = new TCopy();
        byOwner.Add(owner, copy);
        all.Add((new WeakReference<TOwner>(owner), copy));
        return copy;
    }

    /// <summary>Hand each copy whose owner was collected to <paramref name="free"/> and forget it; returns how many.</summary>
    public int ReleaseCollected(Action<TCopy> free)
    {
        int freed = 0;
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (all[i].owner.TryGetTarget(out _)) continue;
            free(all[i].copy);
            all[i] = all[^1];
            all.RemoveAt(all.Count - 1);
            freed++;
        }
        return freed;
    }

    /// <summary>Hand every copy to <paramref name="free"/> and forget them all.</summary>
    public void ReleaseAll(Action<TCopy> free)
    {
        foreach (var (_, copy) in all) free(copy);
        all.Clear();
        byOwner.Clear();
    }
}
