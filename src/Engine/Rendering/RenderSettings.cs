using System.Numerics;

namespace Splinerush.Engine.Rendering;

public enum SkyMode { SolidColor, Gradient, Procedural }

/// <summary>Answers "where is the ground under this point" for blob shadows (the game hands in a physics ray cast).</summary>
public interface IShadowGround
{
    bool TryGetGround(Vector3 from, float maxDistance, out Vector3 point, out Vector3 normal);
}

/// <summary>Light, fog and sky of the world; one per runtime, reached through <see cref="RenderSettings"/>.</summary>
public sealed class RenderEnvironment
{
    public Color ambientLight = new(0.55f, 0.6f, 0.7f);
    public bool fog = true;
    public Color fogColor = new(0.75f, 0.86f, 0.97f);
    public float fogStartDistance = 60f;
    public float fogEndDistance = 400f;

    public SkyMode skyMode = SkyMode.Gradient;
    public Color skyTopColor = Color.FromHex("#2F7BE8");
    public Color skyHorizonColor = Color.FromHex("#BFE3FF");
    public Color skyBottomColor = Color.FromHex("#8FB8D8");
    /// <summary>Procedural sky only: sun disc size (0..1) and cloud cover (0 none .. 1 overcast).</summary>
    public float sunSize = 0.04f;
    public float cloudCover = 0.45f;
    public Color cloudColor = Color.white;
    public float cloudSeed;

    /// <summary>The light that is the sun; when none, the first directional light, then <see cref="sunDirection"/>.</summary>
    public Light sun;
    /// <summary>Direction the sunlight travels (from the sun toward the ground).</summary>
    public Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.55f));
    public Color sunColor = new(1f, 0.97f, 0.9f);
    public float sunIntensity = 1f;

    public Color shadowColor = new(0f, 0.02f, 0.08f, 0.62f);
    /// <summary>Where blob shadows land; when null they lie at the bottom of their object's bounds.</summary>
    public IShadowGround shadowGround;
    public float shadowMaxDistance = 12f;
}

/// <summary>The current runtime's light, fog and sky.</summary>
public static class RenderSettings
{
    public static RenderEnvironment Current => RenderWorld.Current.environment;

    public static Color ambientLight { get => Current.ambientLight; set => Current.ambientLight = value; }
    public static bool fog { get => Current.fog; set => Current.fog = value; }
    public static Color fogColor { get => Current.fogColor; set => Current.fogColor = value; }
    public static float fogStartDistance { get => Current.fogStartDistance; set => Current.fogStartDistance = value; }
    public static float fogEndDistance { get => Current.fogEndDistance; set => Current.fogEndDistance = value; }
    public static SkyMode skyMode { get => Current.skyMode; set => Current.skyMode = value; }
    public static Light sun { get => Current.sun; set => Current.sun = value; }

    /// <summary>The sun's travel direction, colour and intensity as the backend should use them.</summary>
    public static void ResolveSun(out Vector3 direction, out Color color, out float intensity)
    {
        var env = Current;
        var light = env.sun != null && env.sun.isActiveAndEnabled ? env.sun : null;
        if (light == null)
        {
            var lights = RenderWorld.Current.lights;
            for (int i = 0; i < lights.Count; i++) if (lights[i].type == LightType.Directional) { light = lights[i]; break; }
        }
        if (light != null) { direction = light.direction; color = light.color; intensity = light.intensity; return; }
        direction = Mathf.Normalized(env.sunDirection); color = env.sunColor; intensity = env.sunIntensity;
    }
}
