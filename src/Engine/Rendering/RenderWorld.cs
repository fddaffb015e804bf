using System.Runtime.CompilerServices;

namespace Splinerush.Engine.Rendering;

/// <summary>
/// Everything a backend draws for one runtime: the enabled renderers, cameras, lights, particle systems and
/// shadows (each adds itself when enabled and leaves when disabled), the environment and the global shader values.
/// A new runtime starts with an empty world.
/// </summary>
public sealed class RenderWorld
{
    static readonly ConditionalWeakTable<Runtime, RenderWorld> worlds = new();
    static Runtime cachedRuntime;
    static RenderWorld cachedWorld, detached;

    public static RenderWorld Current
    {
        get
        {
            var rt = Runtime.Current;
            if (rt == null) return detached ??= new RenderWorld();
            if (!ReferenceEquals(rt, cachedRuntime))
            {
                cachedWorld = worlds.GetValue(rt, static _ => new RenderWorld());
                cachedRuntime = rt;
            }
            return cachedWorld;
        }
    }

    public readonly Registry<Renderer> renderers = new();
    public readonly Registry<Camera> cameras = new();
    public readonly Registry<Light> lights = new();
    public readonly Registry<ParticleSystem> particleSystems = new();
    public readonly Registry<BlobShadow> blobShadows = new();
    public readonly RenderEnvironment environment = new();
    public readonly MaterialPropertyBlock globals = new();
}

/// <summary>Something that sits in a <see cref="Registry{T}"/> and remembers where.</summary>
public interface IRegistered { int RegistryIndex { get; set; } }

/// <summary>An unordered set with constant-time add and remove and no allocation once grown.</summary>
public sealed class Registry<T> where T : class, IRegistered
{
    T[] items = new T[16];
    int count;

    public int Count => count;
    public T this[int i] => items[i];
    public ReadOnlySpan<T> Items => new(items, 0, count);

    public void Add(T item)
    {
        int i = item.RegistryIndex;
        if ((uint)i < (uint)count && ReferenceEquals(items[i], item)) return;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        item.RegistryIndex = count;
        items[count++] = item;
    }

    public void Remove(T item)
    {
        int i = item.RegistryIndex;
        // A clone copies its source's index, so check the slot really holds this item.
        if ((uint)i >= (uint)count || !ReferenceEquals(items[i], item)) return;
        count--;
        if (i != count) { items[i] = items[count]; items[i].RegistryIndex = i; }
        items[count] = null;
        item.RegistryIndex = -1;
    }

    public bool Contains(T item) { int i = item.RegistryIndex; return (uint)i < (uint)count && ReferenceEquals(items[i], item); }
}
