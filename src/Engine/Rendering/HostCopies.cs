namespace Splinerush.Engine.Rendering;

/// <summary>
/// Something a host copies to the GPU (a mesh, a texture). Whoever made it owns it and disposes it when done
/// (a level when it is unloaded, a screen when it closes): that frees every host copy at once, so when GPU
/// memory goes never depends on the collector.
/// </summary>
public abstract class GpuResource : IDisposable
{
    // Usually one copy; the UI keeps a second of some textures.
    internal HostCopyLink firstCopy;

    /// <summary>True once disposed: hosts make no new copy of it.</summary>
    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        for (var l = firstCopy; l != null; l = l.next) l.Release();
        firstCopy = null;
        OnDisposed();
    }

    protected virtual void OnDisposed() { }
}

/// <summary>A host's copy hung on its resource, so disposing the resource finds it.</summary>
abstract class HostCopyLink
{
    internal HostCopyLink next;
    internal abstract object Cache { get; }
    internal abstract void Release();
}

/// <summary>
/// A host's copies (GPU buffers, textures) of engine resources: made on first use, freed when the resource is
/// disposed or when the host shuts down. Several caches can copy one resource without fighting over it.
/// </summary>
public sealed class HostCopies<TOwner, TCopy> where TOwner : GpuResource where TCopy : class, new()
{
    sealed class Link : HostCopyLink
    {
        public HostCopies<TOwner, TCopy> cache;
        public TOwner owner;
        public TCopy copy;
        public int index;
        internal override object Cache => cache;
        internal override void Release() => cache.Remove(this);
    }

    readonly Action<TCopy> free;
    readonly List<Link> live = new();

    /// <param name="free">Frees what a copy holds (called once per copy, on the thread that disposes its owner).</param>
    public HostCopies(Action<TCopy> free) { this.free = free ?? throw new ArgumentNullException(nameof(free)); }

    /// <summary>Copies made and not yet freed.</summary>
    public int Count => live.Count;

    /// <summary>The resource of the i-th live copy (for a census).</summary>
    public TOwner OwnerAt(int i) => live[i].owner;

    /// <summary>The copy of <paramref name="owner"/>, made empty on first use; null once the owner is disposed.</summary>
    public TCopy Get(TOwner owner)
    {
        for (var l = owner.firstCopy; l != null; l = l.next)
            if (ReferenceEquals(l.Cache, this)) return ((Link)l).copy;
        if (owner.IsDisposed) return null;
        var link = new Link { cache = this, owner = owner, copy = new TCopy(), index = live.Count, next = owner.firstCopy };
        owner.firstCopy = link;
        live.Add(link);
        return link.copy;
    }

    /// <summary>Free the copy of <paramref name="owner"/> (made again on next use) without disposing the owner.</summary>
    public void Forget(TOwner owner)
    {
        HostCopyLink prev = null;
        for (var l = owner.firstCopy; l != null; prev = l, l = l.next)
        {
            if (!ReferenceEquals(l.Cache, this)) continue;
            if (prev == null) owner.firstCopy = l.next; else prev.next = l.next;
            Remove((Link)l);
            return;
        }
    }

    void Remove(Link l)
    {
        if (l.index < 0) return;
        int last = live.Count - 1;
        live[l.index] = live[last];
        live[l.index].index = l.index;
        live.RemoveAt(last);
        l.index = -1;
        free(l.copy);
    }

    /// <summary>Free every copy (the host is going away); the resources stay usable by another host.</summary>
    public void ReleaseAll()
    {
        while (live.Count > 0) Forget(live[^1].owner);
    }
}

/// <summary>
/// The GPU resources a level or a screen made, disposed when its object is destroyed (a list, not a cache:
/// nothing is looked up here). Resources shared beyond the object (the cars' cached parts) are not given to it.
/// </summary>
public sealed class GpuOwner : Component
{
    HashSet<GpuResource> owned = new(ReferenceEqualityComparer.Instance);

    public int Count => owned.Count;

    /// <summary>Take <paramref name="r"/> (null is ignored; owning one twice is harmless).</summary>
    public T Own<T>(T r) where T : GpuResource
    {
        if (r != null) owned.Add(r);
        return r;
    }

    /// <summary>Take every mesh drawn by a mesh filter at or below this object.</summary>
    public void OwnMeshesBelow()
    {
        foreach (var f in GetComponentsInChildren<MeshFilter>(true)) Own(f.sharedMesh);
    }

    public void DisposeAll()
    {
        foreach (var r in owned) r.Dispose();
        owned.Clear();
    }

    protected internal override void OnDestroy() => DisposeAll();

    // A clone owns nothing of its template's.
    protected internal override void OnCloned(Component source) => owned = new(ReferenceEqualityComparer.Instance);
}
