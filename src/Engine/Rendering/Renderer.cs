using System.Numerics;

namespace Splinerush.Engine.Rendering;

/// <summary>
/// Base of everything drawn for a scene object. Colours and textures per object go through a property block
/// ("_Color", "_MainTex") on top of the shared material, never through a copied material.
/// </summary>
public abstract class Renderer : Component, IRegistered
{
    Material[] materials = { null };
    MaterialPropertyBlock block;
    /// <summary>Draw a soft blob shadow on the ground under this renderer.</summary>
    public bool castShadows;
    public bool receiveShadows = true;
    /// <summary>Among transparent renderers, higher orders draw later (on top).</summary>
    public int sortingOrder;
    int registryIndex = -1;
    int IRegistered.RegistryIndex { get => registryIndex; set => registryIndex = value; }

    public Material sharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set { if (materials.Length == 0) materials = new Material[1]; materials[0] = value; }
    }

    /// <summary>One material per sub-mesh; a copy of the array (setting it copies too).</summary>
    public Material[] sharedMaterials
    {
        get => (Material[])materials.Clone();
        set => materials = value == null || value.Length == 0 ? new Material[] { null } : (Material[])value.Clone();
    }

    public int materialCount => materials.Length;
    public Material GetSharedMaterial(int index) => (uint)index < (uint)materials.Length ? materials[index] : null;

    /// <summary>Copies the block's values onto this renderer (null removes them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock properties)
    {
        if (properties == null || properties.isEmpty) { block?.Clear(); return; }
        block ??= new MaterialPropertyBlock();
        block.CopyFrom(properties);
    }

    /// <summary>Fills <paramref name="dest"/> with this renderer's values (empty when it has none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock dest)
    {
        ArgumentNullException.ThrowIfNull(dest);
        dest.CopyFrom(block);
    }

    public bool HasPropertyBlock => block != null && !block.isEmpty;
    /// <summary>The values the backend applies; null when there are none. Do not change it: use SetPropertyBlock.</summary>
    public MaterialPropertyBlock PropertyBlock => block != null && !block.isEmpty ? block : null;

    /// <summary>Box around what is drawn, in world space.</summary>
    public abstract Bounds bounds { get; }

    protected internal override void OnEnable() => RenderWorld.Current.renderers.Add(this);
    protected internal override void OnDisable() => RenderWorld.Current.renderers.Remove(this);

    protected internal override void OnCloned(Component source)
    {
        // A member-wise copy would share the block with the template.
        block = ((Renderer)source).block?.Clone();
        registryIndex = -1;
    }
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh sharedMesh;
    public Mesh mesh { get => sharedMesh; set => sharedMesh = value; }
    /// <summary>
    /// A cheaper stand-in drawn once the mesh's bounds cover fewer than <see cref="farBelowPixels"/> of the
    /// picture's height (a far wheel); an empty mesh draws nothing there. Null: always the mesh itself.
    /// </summary>
    public Mesh farMesh;
    public float farBelowPixels;
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter filter;

    public MeshFilter meshFilter
    {
        get
        {
            if (filter == null || filter.gameObject != gameObject || filter.IsDestroyed) filter = GetComponent<MeshFilter>();
            return filter;
        }
    }

    public Mesh mesh => meshFilter?.sharedMesh;

    public override Bounds bounds
    {
        get
        {
            var m = mesh;
            if (m == null) return new Bounds(transform.Position, Vector3.Zero);
            return m.bounds.Transformed(transform.LocalToWorld);
        }
    }

    protected internal override void OnCloned(Component source) { base.OnCloned(source); filter = null; }
}
