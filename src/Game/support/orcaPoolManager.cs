using System.Collections;
using System.Numerics;
using Splinerush.Engine;

namespace Splinerush.Game.Support;

/// <summary>
/// Reuses copies of template objects: a copy handed back by <see cref="DestroyObject"/> is only
/// deactivated, and the next <see cref="InitObject"/> with its template activates it again.
/// </summary>
public class orcaPoolManager : Component
{
    static orcaPoolManager instance;

    /// <summary>Copies made so far, by the template's instance id.</summary>
    public Dictionary<int, List<SceneObject>> pool = new();

    /// <summary>The manager in the scene.</summary>
    public static orcaPoolManager Instance
    {
        get
        {
            if (!LiveObjects.InRunningScene(instance)) instance = FindObjectOfType<orcaPoolManager>();
            return instance;
        }
    }

    /// <summary>
    /// A copy of <paramref name="template"/>: a free pooled one (moved under <paramref name="parent"/> when given,
    /// keeping its local placement) or a new one under <paramref name="parent"/> with the template's local placement.
    /// <paramref name="position"/> and <paramref name="rotation"/> are not applied.
    /// </summary>
    public SceneObject InitObject(SceneObject template, Vector3 position, Quaternion rotation, Transform parent)
    {
        if (template == null) throw new ArgumentNullException(nameof(template));
        int key = template.InstanceId;
        if (pool.TryGetValue(key, out var list))
        {
            list.RemoveAll(static o => o == null || o.IsDestroyed); // destroyed with a parent: nothing left to reuse
            foreach (var obj in list)
            {
                if (obj.activeInHierarchy || GoingAway(obj)) continue;
                if (parent != null) obj.transform.SetParent(parent, worldPositionStays: false);
                obj.SetActive(true);
                return obj;
            }
        }
        else
        {
            list = new List<SceneObject>();
            pool.Add(key, list);
        }
        var made = SceneObject.Instantiate(template, parent);
        list.Add(made);
        return made;
    }

    /// <summary>It or an ancestor is destroyed at the end of this frame.</summary>
    static bool GoingAway(SceneObject obj)
    {
        for (var t = obj.transform; t != null; t = t.Parent)
            if (t.gameObject.pendingDestroy) return true;
        return false;
    }

    /// <summary>Deactivate <paramref name="obj"/> after <paramref name="time"/> seconds (at once for 0), freeing it for reuse.</summary>
    public void DestroyObject(SceneObject obj, float time)
    {
        if (obj == null) return;
        StartRoutine(Release(obj, time));
    }

    static IEnumerator Release(SceneObject obj, float time)
    {
        if (time != 0f) yield return new WaitForSeconds(time);
        if (!obj.IsDestroyed) obj.SetActive(false);
    }
}
