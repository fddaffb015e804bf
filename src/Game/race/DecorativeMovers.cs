using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;

namespace Splinerush.Game.Race;

/// <summary>Turbine blades turning about the component's forward direction from a random start.</summary>
public class WindTurbine : Component
{
    public float speed;
    public float startAngle;
    public Rigidbody bladeRigidbody;

    protected internal override void Awake()
    {
        startAngle = RaceRng.Range(0f, 360f);
        if (bladeRigidbody != null) bladeRigidbody.rotation = Mathf.AngleAxis(startAngle, transform.Forward) * bladeRigidbody.rotation;
    }

    protected internal override void FixedUpdate()
    {
        if (bladeRigidbody == null) return;
        bladeRigidbody.MoveRotation(Mathf.AngleAxis(speed * Time.fixedDeltaTime, transform.Forward) * bladeRigidbody.rotation);
    }
}

/// <summary>Turns about one axis (x before y before z) each physics step: a deadly bar must be where it is at any frame rate.</summary>
public class Obstacle_rota : Component
{
    public bool x, y, z;
    public int speed;
    public bool local;

    Vector3 angles;

    protected internal override void Start() => angles = transform.EulerAngles;

    protected internal override void FixedUpdate()
    {
        angles = EulerTurn.AddToAxis(angles, x, y, z, Time.fixedDeltaTime * speed);
        if (local) transform.EulerAngles = angles;
        else transform.LocalEulerAngles = angles;
    }
}

/// <summary>Turns about one axis each physics step, in world angles.</summary>
public class Rota_Obstacle : Component
{
    public bool x, y, z;
    public float speed;

    Vector3 angles;

    protected internal override void Start() => angles = transform.EulerAngles;

    protected internal override void FixedUpdate()
    {
        angles = EulerTurn.AddToAxis(angles, x, y, z, Time.fixedDeltaTime * speed);
        transform.EulerAngles = angles;
    }
}

/// <summary>Spins about the world's up axis, 100 degrees a second.</summary>
public class Rotate : Component
{
    protected internal override void Update()
    {
        var e = transform.EulerAngles;
        e.Y += Time.deltaTime * 100f;
        transform.EulerAngles = e;
    }
}

/// <summary>A figure whose animation starts after a delay and then loops on its own.</summary>
public class SnowMan : Component
{
    public float time_delay;
    /// <summary>True once the animation runs; it plays from then on.</summary>
    public bool isPlaying;
    /// <summary>Seconds the animation has played.</summary>
    public float playTime;

    protected internal override void Start() => Invoke(() => isPlaying = true, time_delay);

    protected internal override void Update()
    {
        if (isPlaying) playTime += Time.deltaTime;
    }
}

/// <summary>Marks an object as belonging to an obstacle; nothing in the race reads it.</summary>
public class ObstacleNotify : Component
{
    public ObstacleController obstacle;
}

public static class EulerTurn
{
    /// <summary>Adds <paramref name="degrees"/> to the first flagged axis: x before y before z.</summary>
    public static Vector3 AddToAxis(Vector3 angles, bool x, bool y, bool z, float degrees)
    {
        if (x) angles.X += degrees;
        else if (y) angles.Y += degrees;
        else if (z) angles.Z += degrees;
        return angles;
    }
}
