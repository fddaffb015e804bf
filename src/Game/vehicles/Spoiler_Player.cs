using Splinerush.Engine;
using Splinerush.Game.Data;
using Splinerush.Game.Race;
using Splinerush.Game.Support;

namespace Splinerush.Game.Vehicles;

/// <summary>
/// Holds the chosen spoiler on the player's race car. The holder sits on the car; each body says where its
/// tail is, so the holder moves there when the body changes.
/// </summary>
public class Spoiler_Player : Component
{
    public static Spoiler_Player Instance { get; set; }

    /// <summary>The spoiler id shown (0: none).</summary>
    public int id_intcur;
    /// <summary>The spoiler instance shown, or none.</summary>
    public SceneObject spoilerCur;
    bool initialised;

    protected internal override void Awake() => Instance = this;

    protected internal override void OnEnable()
    {
        if (initialised) return;
        initialised = true;
        Init_Player();
    }

    protected internal override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Shows the profile's spoiler; runs when the holder first wakes and whenever the garage closes.</summary>
    public void Init_Player()
    {
        var manager = GameManager.Instance;
        id_intcur = manager?.data?.id_spoilerCur ?? 0;
        if (spoilerCur != null && !spoilerCur.IsDestroyed) spoilerCur.SetActive(false);
        spoilerCur = null;
        if (id_intcur == 0) return;

        var list = manager?.spoilerData;
        if (list == null || id_intcur < 0 || id_intcur >= list.Length)
        {
            Log.Warning($"Spoiler id {id_intcur} is not in the spoiler list; none shown.");
            return;
        }
        var template = list[id_intcur]?.spoilerTemplate;
        if (template == null) return;
        FitToBody(GetComponentInParent<WheelVehicle>()?.body as VehicleBody);
        spoilerCur = SpoilerPool.Show(template, transform);
        // The pool is shared with the garage preview: a copy it hands back may still be on the preview's layer.
        SpoilerPool.SetLayer(spoilerCur, gameObject.Layer);
    }

    /// <summary>Moves the holder onto the tail of <paramref name="body"/>.</summary>
    public void FitToBody(VehicleBody body)
    {
        if (body == null || body.spoilerMount == null) return;
        transform.Position = body.spoilerMount.Position;
    }
}

/// <summary>Spoiler copies come from the scene's pool when there is one, else they are plain copies.</summary>
static class SpoilerPool
{
    public static SceneObject Show(SceneObject template, Transform parent)
    {
        var pool = orcaPoolManager.Instance;
        SceneObject copy;
        if (pool != null) copy = pool.InitObject(template, template.transform.LocalPosition, template.transform.LocalRotation, parent);
        else copy = SceneObject.Instantiate(template, parent);
        // A reused copy keeps the placement it had; put it back on the template's.
        copy.transform.LocalPosition = template.transform.LocalPosition;
        copy.transform.LocalRotation = template.transform.LocalRotation;
        return copy;
    }

    public static void SetLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.transform.Children) SetLayer(child.gameObject, layer);
    }
}
