using System.Numerics;

namespace Splinerush.Engine.Rendering;

/// <summary>Shader property ids and the global shader values every material sees ("_MaskTex" and the like).</summary>
public static class Shader
{
    static readonly Dictionary<string, int> idsByName = new(StringComparer.Ordinal);
    static readonly List<string> names = new();

    /// <summary>A stable number for a property name, the same for the whole process.</summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (idsByName)
        {
            if (idsByName.TryGetValue(name, out int id)) return id;
            id = names.Count;
            names.Add(name);
            idsByName[name] = id;
            return id;
        }
    }

    public static string NameOf(int id) { lock (idsByName) return (uint)id < (uint)names.Count ? names[id] : null; }

    static MaterialPropertyBlock Globals => RenderWorld.Current.globals;
    public static void SetGlobalTexture(string name, Texture t) => Globals.SetTexture(name, t);
    public static void SetGlobalFloat(string name, float v) => Globals.SetFloat(name, v);
    public static void SetGlobalColor(string name, Color c) => Globals.SetColor(name, c);
    public static void SetGlobalVector(string name, Vector4 v) => Globals.SetVector(name, v);
    public static void SetGlobalMatrix(string name, Matrix4x4 m) => Globals.SetMatrix(name, m);
    public static Texture GetGlobalTexture(string name) => Globals.GetTexture(name);
    public static float GetGlobalFloat(string name) => Globals.GetFloat(name);
}

/// <summary>Names of the shaders every backend provides.</summary>
public static class ShaderNames
{
    /// <summary>Flat-shaded, lit by the sun and the ambient colour, fogged; vertex colour × "_Color" × "_MainTex".</summary>
    public const string Lit = "Lit";
    /// <summary>Vertex colour × "_Color" × "_MainTex", no light, fogged.</summary>
    public const string Unlit = "Unlit";
    /// <summary>Soft round sprites for particles; "_MainTex" replaces the round spot when set.</summary>
    public const string Particle = "Particle";
    /// <summary>Copies "_MainTex" to the target (post-process default).</summary>
    public const string Blit = "Blit";
    /// <summary>
    /// Screen-space velocity blur: pass 0 blurs into a small texture, pass 1 composes with "_BlurTex" and "_Fade".
    /// "_CurrentToPreviousViewProjectionMatrix" takes clip space of this image to the previous one's; in row-vector
    /// form that is <c>Invert(viewProjection) * previousViewProjection</c>. "_Distance" is 1 − blur length (0..0.065);
    /// the global "_MaskTex" limits where it blurs.
    /// </summary>
    public const string MotionBlur = "MotionBlur";
}
