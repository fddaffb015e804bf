/*
 * Supplies the probes that the engine tests attach to objects to see which callbacks ran. Recorder
 * writes names into the static Journal, where order across objects can be compared; Counter only
 * counts; UpdateHook lets a test run its own code in the middle of a frame. VectorAssert compares
 * vectors and rotations within a tolerance. Tests that read the journal must clear it first,
 * because its lines outlive a test.
 */
using System.Numerics;

namespace Splinerush.Engine.Tests.Core;

/// <summary>Callbacks written in the order they happen, as "name:Callback".</summary>
public static class Journal
{
    /// <summary>
    /// One list shared by every Recorder, so the order of lines is the order of callbacks across
    /// objects.
    /// </summary>
    public static readonly List<string> Lines = new();
    public static void Clear() => Lines.Clear();
    public static void Write(Component c, string what) => Lines.Add($"{c.name}:{what}");
    /// <summary>The object's lines without physics steps, for tests about frames.</summary>
    public static string[] FrameOnly(string name) => Of(name).Where(l => l != "FixedUpdate").ToArray();
    /// <summary>
    /// The colon is part of the prefix, so "a" does not also match an object named "ab". The slice
    /// then drops the name and the colon and leaves the bare callback name.
    /// </summary>
    public static string[] Of(string name) => Lines.Where(l => l.StartsWith(name + ":")).Select(l => l[(name.Length + 1)..]).ToArray();
}

/// <summary>Writes every lifecycle callback to the journal.</summary>
public class Recorder : Component
{
    protected internal override void Awake() => Journal.Write(this, "Awake");
    protected internal override void OnEnable() => Journal.Write(this, "OnEnable");
    protected internal override void Start() => Journal.Write(this, "Start");
    protected internal override void FixedUpdate() => Journal.Write(this, "FixedUpdate");
    protected internal override void Update() => Journal.Write(this, "Update");
    protected internal override void LateUpdate() => Journal.Write(this, "LateUpdate");
    protected internal override void OnDisable() => Journal.Write(this, "OnDisable");
    protected internal override void OnDestroy() => Journal.Write(this, "OnDestroy");
    /// <summary>
    /// One callback gives two different lines, so a test can tell losing focus from regaining it.
    /// </summary>
    protected internal override void OnFocusLoss(bool paused) => Journal.Write(this, paused ? "Pause" : "Resume");
    protected internal override void OnApplicationQuit() => Journal.Write(this, "Quit");
}

/// <summary>Counts its callbacks.</summary>
public class Counter : Component
{
    /// <summary>
    /// Public counts per instance, with no order kept: use Recorder where the sequence matters.
    /// </summary>
    public int awakes, enables, starts, fixedUpdates, updates, lateUpdates, disables, destroys;
    protected internal override void Awake() => awakes++;
    protected internal override void OnEnable() => enables++;
    protected internal override void Start() => starts++;
    protected internal override void FixedUpdate() => fixedUpdates++;
    protected internal override void Update() => updates++;
    protected internal override void LateUpdate() => lateUpdates++;
    protected internal override void OnDisable() => disables++;
    protected internal override void OnDestroy() => destroys++;
}

/// <summary>Runs a test-supplied action in Update.</summary>
public class UpdateHook : Component
{
    /// <summary>
    /// May be null, which makes Update do nothing. It receives the hook itself, so an action can
    /// clear onUpdate and run just once.
    /// </summary>
    public Action<UpdateHook> onUpdate;
    protected internal override void Update() => onUpdate?.Invoke(this);
}

static class VectorAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            throw new Xunit.Sdk.XunitException($"Expected {expected}, got {actual}");
    }

    public static void Near(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.01f)
    {
        // Rotations are compared by the angle between them and not by components, so the tolerance
        // reads in degrees.
        float angle = Mathf.Angle(expected, actual);
        if (angle > toleranceDegrees) throw new Xunit.Sdk.XunitException($"Expected {expected}, got {actual} ({angle}° apart)");
    }
}
