using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;

namespace Splinerush.Game.Race;

/// <summary>
/// Hides the rivals and ghosts that stand between the chase camera and the player's car, as the scenery
/// occluders hide scenery: from the low camera a car right behind the player would fill the view and hide
/// the player's own car. A car is hidden once it comes within <see cref="HideRadius"/> of the sight line and
/// shown again past <see cref="ShowRadius"/> (no flicker on the edge).
/// </summary>
public sealed class ChaseViewClearer : Component
{
    public const float HideRadius = 1.9f, ShowRadius = 2.5f;
    /// <summary>Where on the player's car the camera looks: a little over its origin.</summary>
    public static readonly Vector3 SightLift = new(0f, 0.7f, 0f);

    public Transform cameraTransform;
    public Transform player;
    /// <summary>The cars that may stand in the way: the rivals and the ghosts.</summary>
    public readonly List<Transform> others = new();

    readonly List<Renderer>[] hiddenOf = new List<Renderer>[16];
    readonly List<Renderer> found = new();

    /// <summary>
    /// How far <paramref name="other"/> lies from the sight line from <paramref name="eye"/> to <paramref name="target"/>,
    /// or infinity when it is not between them.
    /// </summary>
    public static float DistanceFromSight(Vector3 eye, Vector3 target, Vector3 other)
    {
        var d = target - eye;
        float len2 = d.LengthSquared();
        if (len2 < 1e-6f) return float.PositiveInfinity;
        float t = Vector3.Dot(other - eye, d) / len2;
        // Beside the camera itself or at the player's car (alongside it) nothing is hidden.
        if (t <= 0.02f || t >= 0.92f) return float.PositiveInfinity;
        return Vector3.Distance(other, eye + d * t);
    }

    public bool IsHidden(Transform other)
    {
        int i = others.IndexOf(other);
        return i >= 0 && i < hiddenOf.Length && hiddenOf[i] != null && hiddenOf[i].Count > 0;
    }

    protected internal override void LateUpdate() => Clear();

    internal void LateUpdateForTests() => Clear();

    void Clear()
    {
        if (cameraTransform == null || player == null) return;
        var eye = cameraTransform.Position;
        var target = player.Position + SightLift;
        for (int i = 0; i < others.Count && i < hiddenOf.Length; i++)
        {
            var o = others[i];
            bool alive = o != null && !o.gameObject.IsDestroyed && o.gameObject.activeInHierarchy;
            float dist = alive ? DistanceFromSight(eye, target, o.Position) : float.PositiveInfinity;
            var hidden = hiddenOf[i];
            bool isHidden = hidden != null && hidden.Count > 0;
            if (!isHidden && dist < HideRadius) Hide(o, hiddenOf[i] ??= new List<Renderer>());
            else if (isHidden && dist > ShowRadius) Show(hidden);
        }
    }

    void Hide(Transform o, List<Renderer> hidden)
    {
        found.Clear();
        o.gameObject.CollectInChildren(found, includeInactive: false);
        foreach (var r in found)
            if (r.enabled) { r.enabled = false; hidden.Add(r); }
    }

    static void Show(List<Renderer> hidden)
    {
        foreach (var r in hidden) if (r != null && !r.IsDestroyed) r.enabled = true;
        hidden.Clear();
    }

    protected internal override void OnDisable()
    {
        foreach (var h in hiddenOf) if (h != null) Show(h);
    }
}
