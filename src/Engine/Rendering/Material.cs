/*
 * Holds a shader name, draw settings in plain fields, and shader values in a MaterialPropertyBlock
 * that each material creates for itself. The color and mainTexture properties and the named
 * getters and setters all forward to that block, so they read and write the same entries. Writing
 * a value therefore raises the block's Version, while changing a field such as blendMode or
 * renderQueue does not.
 */
using System.Numerics;

namespace Splinerush.Engine.Rendering;

public enum BlendMode { Opaque, Transparent, Additive }

/// <summary>A shader by name with its property values. Shared by renderers; per-object changes go in property blocks.</summary>
public sealed class Material
{
    public string name;
    public string shaderName;
    public BlendMode blendMode = BlendMode.Opaque;
    /// <summary>Draw both sides (leaves, flags, thin signs).</summary>
    public bool doubleSided;
    /// <summary>Within a blend mode, lower queues draw first.</summary>
    public int renderQueue;
    /// <summary>Repeats of "_MainTex" across the uv range.</summary>
    public Vector2 mainTextureScale = Vector2.One;
    public readonly MaterialPropertyBlock properties = new();

    public Material(string shaderName = ShaderNames.Lit, string name = null)
    {
        this.shaderName = shaderName;
        this.name = name ?? shaderName;
        // Color starts white because a missing _Color entry would read back as all zeros.
        properties.SetColor(MaterialPropertyBlock.ColorId, Color.white);
    }

    public Material(Material source)
    {
        shaderName = source.shaderName; name = source.name; blendMode = source.blendMode; doubleSided = source.doubleSided;
        renderQueue = source.renderQueue; mainTextureScale = source.mainTextureScale;
        // Copies the entries into this material's own block, so later sets on either don't reach
        // the other; texture entries still refer to the same Texture objects.
        properties.CopyFrom(source.properties);
    }

    public Color color { get => properties.GetColor(MaterialPropertyBlock.ColorName); set => properties.SetColor(MaterialPropertyBlock.ColorId, value); }
    public Texture mainTexture
    {
        // Null when no texture was set under _MainTex, or when that entry now holds another kind
        // of value.
        get { properties.TryGetTexture(MaterialPropertyBlock.MainTexId, out var t); return t; }
        set => properties.SetTexture(MaterialPropertyBlock.MainTexId, value);
    }

    public bool HasProperty(string name) => properties.HasProperty(name);
    public void SetFloat(string name, float v) => properties.SetFloat(name, v);
    public void SetColor(string name, Color c) => properties.SetColor(name, c);
    public void SetVector(string name, Vector4 v) => properties.SetVector(name, v);
    public void SetTexture(string name, Texture t) => properties.SetTexture(name, t);
    public void SetMatrix(string name, Matrix4x4 m) => properties.SetMatrix(name, m);
    public float GetFloat(string name) => properties.GetFloat(name);
    public Color GetColor(string name) => properties.GetColor(name);
    public Texture GetTexture(string name) => properties.GetTexture(name);
    public Matrix4x4 GetMatrix(string name) => properties.GetMatrix(name);

    public override string ToString() => $"Material({name}, {shaderName})";
}
