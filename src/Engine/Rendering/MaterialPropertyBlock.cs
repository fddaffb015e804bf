/*
 * Stores shader values as a small list of entries keyed by property id, spread over parallel
 * arrays that share one index. Every setter goes through Slot, which finds or appends the entry,
 * records its kind and raises Version; the setter then writes the value into the array for that
 * kind. Lookups by id use Find and succeed only if the kind matches. A host can instead walk
 * entries from 0 to Count-1 with the At methods, checking the kind first.
 */
using System.Numerics;

namespace Splinerush.Engine.Rendering;

/// <summary>
/// Shader values set per renderer ("_Color", "_MainTex", ...) on top of its shared material, so one material
/// serves many differently painted objects. Setting a value after the first time allocates nothing.
/// </summary>
public sealed class MaterialPropertyBlock
{
    public const string ColorName = "_Color", MainTexName = "_MainTex";
    public static readonly int ColorId = Shader.PropertyToID(ColorName), MainTexId = Shader.PropertyToID(MainTexName);

    enum Kind : byte { Float, Vector, Texture, Matrix }

    /// <summary>
    /// Entry i is ids[i], kinds[i] and a value in the array its kind selects; only indices below
    /// count are live.
    /// </summary>
    int[] ids = new int[4];
    Kind[] kinds = new Kind[4];
    Vector4[] vectors = new Vector4[4];
    Texture[] textures = new Texture[4];
    /// <summary>
    /// Stays empty until the first matrix is set, so blocks without matrices don't pay for them.
    /// </summary>
    Matrix4x4[] matrices = Array.Empty<Matrix4x4>();
    int count;

    public bool isEmpty => count == 0;
    public int Count => count;
    /// <summary>Bumped on every change, so a host can skip re-reading an unchanged block.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Only texture references are wiped, so the block stops keeping them alive; leftover ids and
    /// numbers are out of Find's reach once count is 0. Clearing an empty block leaves Version
    /// alone.
    /// </summary>
    public void Clear() { if (count == 0) return; Array.Clear(textures, 0, count); count = 0; Version++; }

    int Find(int id)
    {
        for (int i = 0; i < count; i++) if (ids[i] == id) return i;
        return -1;
    }

    /// <summary>
    /// Returns the existing entry for id, or appends one. Full arrays double first, so the fifth
    /// distinct id takes them from 4 to 8; matrices catches up in SetMatrix.
    /// </summary>
    int Slot(int id, Kind kind)
    {
        int i = Find(id);
        if (i < 0)
        {
            if (count == ids.Length)
            {
                int n = count * 2;
                Array.Resize(ref ids, n); Array.Resize(ref kinds, n); Array.Resize(ref vectors, n); Array.Resize(ref textures, n);
            }
            i = count++;
            ids[i] = id;
        }
        kinds[i] = kind;
        // An entry can change kind, so drop any texture it held; SetTexture writes the new one
        // afterwards.
        textures[i] = null;
        Version++;
        return i;
    }

    public void SetFloat(string name, float v) => SetFloat(Shader.PropertyToID(name), v);
    public void SetFloat(int id, float v) { int i = Slot(id, Kind.Float); vectors[i] = new Vector4(v, 0, 0, 0); }
    public void SetColor(string name, Color c) => SetColor(Shader.PropertyToID(name), c);
    public void SetColor(int id, Color c) { int i = Slot(id, Kind.Vector); vectors[i] = c.ToVector4(); }
    public void SetVector(string name, Vector4 v) => SetVector(Shader.PropertyToID(name), v);
    public void SetVector(int id, Vector4 v) { int i = Slot(id, Kind.Vector); vectors[i] = v; }
    public void SetTexture(string name, Texture t) => SetTexture(Shader.PropertyToID(name), t);
    public void SetTexture(int id, Texture t) { int i = Slot(id, Kind.Texture); textures[i] = t; }
    public void SetMatrix(string name, Matrix4x4 m) => SetMatrix(Shader.PropertyToID(name), m);
    public void SetMatrix(int id, Matrix4x4 m)
    {
        int i = Slot(id, Kind.Matrix);
        // With 8 slots and matrices still at 4, this grows it to 8 so that any slot index fits.
        if (matrices.Length < ids.Length) Array.Resize(ref matrices, ids.Length);
        matrices[i] = m;
    }

    public bool HasProperty(string name) => Find(Shader.PropertyToID(name)) >= 0;
    public bool HasProperty(int id) => Find(id) >= 0;

    public bool TryGetFloat(int id, out float v) { int i = Find(id); bool ok = i >= 0 && kinds[i] == Kind.Float; v = ok ? vectors[i].X : 0f; return ok; }
    public bool TryGetVector(int id, out Vector4 v) { int i = Find(id); bool ok = i >= 0 && kinds[i] == Kind.Vector; v = ok ? vectors[i] : default; return ok; }
    public bool TryGetColor(int id, out Color c)
    {
        bool ok = TryGetVector(id, out var v);
        // On a miss v is zero, giving a color with all four components 0.
        c = new Color(v.X, v.Y, v.Z, v.W);
        return ok;
    }
    public bool TryGetTexture(int id, out Texture t) { int i = Find(id); bool ok = i >= 0 && kinds[i] == Kind.Texture; t = ok ? textures[i] : null; return ok; }
    public bool TryGetMatrix(int id, out Matrix4x4 m) { int i = Find(id); bool ok = i >= 0 && kinds[i] == Kind.Matrix; m = ok ? matrices[i] : default; return ok; }

    public float GetFloat(string name) { TryGetFloat(Shader.PropertyToID(name), out var v); return v; }
    public Color GetColor(string name) { TryGetColor(Shader.PropertyToID(name), out var c); return c; }
    public Vector4 GetVector(string name) { TryGetVector(Shader.PropertyToID(name), out var v); return v; }
    public Texture GetTexture(string name) { TryGetTexture(Shader.PropertyToID(name), out var t); return t; }
    public Matrix4x4 GetMatrix(string name) { TryGetMatrix(Shader.PropertyToID(name), out var m); return m; }

    /// <summary>Property id and kind of entry <paramref name="index"/> (0 .. Count-1), for hosts that upload every value.</summary>
    public int IdAt(int index) => ids[index];
    /// <summary>
    /// False here and in IsFloatAt and IsMatrixAt means a vector, which is also how colors are
    /// stored.
    /// </summary>
    public bool IsTextureAt(int index) => kinds[index] == Kind.Texture;
    public bool IsFloatAt(int index) => kinds[index] == Kind.Float;
    public bool IsMatrixAt(int index) => kinds[index] == Kind.Matrix;
    public Vector4 VectorAt(int index) => vectors[index];
    public Texture TextureAt(int index) => textures[index];
    /// <summary>
    /// Valid only where IsMatrixAt is true, as matrices can be shorter than Count.
    /// </summary>
    public Matrix4x4 MatrixAt(int index) => matrices[index];

    /// <summary>Make this block hold exactly the values of <paramref name="other"/> (null empties it).</summary>
    public void CopyFrom(MaterialPropertyBlock other)
    {
        // Without this, Clear would empty the source before it was read.
        if (other == this) return;
        Clear();
        if (other == null) return;
        // Each setter call raises this block's own Version; the other block's Version is not taken
        // over.
        for (int i = 0; i < other.count; i++)
        {
            int id = other.ids[i];
            switch (other.kinds[i])
            {
                case Kind.Float: SetFloat(id, other.vectors[i].X); break;
                case Kind.Vector: SetVector(id, other.vectors[i]); break;
                case Kind.Texture: SetTexture(id, other.textures[i]); break;
                case Kind.Matrix: SetMatrix(id, other.matrices[i]); break;
            }
        }
    }

    public MaterialPropertyBlock Clone() { var b = new MaterialPropertyBlock(); b.CopyFrom(this); return b; }
}
