using System.Collections;
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Game.Data;
using Splinerush.Game.Race;
using Splinerush.Game.Trial;

namespace Splinerush.Game.Session;

/// <summary>A level's sky and air: the colours of the sky gradient, fog, ambient and sun.</summary>
public sealed class SkyMaterial
{
    public string name = "Day";
    public SkyMode mode = SkyMode.Procedural;
    public Color top = Color.FromHex("#2F7BE8"), horizon = Color.FromHex("#BFE3FF"), bottom = Color.FromHex("#8FB8D8");
    public Color fog = new(0.75f, 0.86f, 0.97f);
    public float fogStart = 80f, fogEnd = 450f;
    public Color ambient = new(0.55f, 0.6f, 0.7f);
    public Color sunColor = new(1f, 0.97f, 0.9f);
    public float sunIntensity = 1f;
    public Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.55f));
    public float cloudCover = 0.45f;

    /// <summary>Make this the scene's sky.</summary>
    public void Apply()
    {
        var env = RenderSettings.Current;
        env.skyMode = mode;
        env.skyTopColor = top; env.skyHorizonColor = horizon; env.skyBottomColor = bottom;
        env.fog = true; env.fogColor = fog; env.fogStartDistance = fogStart; env.fogEndDistance = fogEnd;
        env.ambientLight = ambient;
        env.sunColor = sunColor; env.sunIntensity = sunIntensity; env.sunDirection = Vector3.Normalize(sunDirection);
        env.cloudCover = cloudCover;
        if (env.sun != null)
        {
            env.sun.color = sunColor;
            env.sun.intensity = sunIntensity;
            env.sun.transform.Rotation = Mathf.LookRotation(env.sunDirection);
        }
    }
}

/// <summary>The root of a level object: where its road, start and finish are, and its sky.</summary>
public class LevelRoadMap : Component
{
    public MapSplineManager splineManager;
    public Transform startPoint;
    public Transform finishPoint;
    public SkyMaterial skybox = new();
    public bool no_skybox;
    /// <summary>The level's medal times (mended at load, never null for a loaded level file).</summary>
    public LevelMedals medals;
    /// <summary>The level file's course fingerprint (0 for a level built in code): part of the ghost's level hash.</summary>
    public ulong courseHash;

    protected internal override void Awake() => StartRoutine(SkyLater());

    IEnumerator SkyLater()
    {
        yield return new WaitForSeconds(0.1f);
        Load_skybox();
    }

    public void Load_skybox()
    {
        var camObj = GameManager.Instance?.cam_gameplay;
        var cam = camObj.Alive() ? camObj.GetComponent<Camera>() : Camera.main;
        if (no_skybox)
        {
            if (cam != null) cam.clearFlags = CameraClearFlags.SolidColor;
            return;
        }
        if (cam != null) cam.clearFlags = CameraClearFlags.Skybox;
        skybox?.Apply();
    }
}
