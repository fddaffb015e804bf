/*
 * Adds an enabled light to the current RenderWorld's lights and removes it on disable, with its
 * direction read from the transform on each access.
 */
using System.Numerics;

namespace Splinerush.Engine.Rendering;

public enum LightType { Directional }

/// <summary>A light; the directional one is the sun, shining along its transform's forward.</summary>
public sealed class Light : Component, IRegistered
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    int registryIndex = -1;
    int IRegistered.RegistryIndex { get => registryIndex; set => registryIndex = value; }

    public Vector3 direction => transform.Forward;

    protected internal override void OnEnable() => RenderWorld.Current.lights.Add(this);
    protected internal override void OnDisable() => RenderWorld.Current.lights.Remove(this);
    /// <summary>
    /// A clone starts at -1 like a new light, never with its source's index.
    /// </summary>
    protected internal override void OnCloned(Component source) => registryIndex = -1;
}
