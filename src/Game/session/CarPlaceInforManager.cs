using System.Collections;
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;
using Splinerush.Engine.Rendering;
using Splinerush.Game.Data;
using Splinerush.Game.Localization;
using Splinerush.Game.Race;

namespace Splinerush.Game.Session;

/// <summary>A floating name tag over an opponent: rank, name and flag.</summary>
public class CarPlaceInfor : Component
{
    public TextMesh textRank;
    public TextMesh textRankExtra;
    public TextMesh textName;
    public SpriteRenderer rendererFlag;
    public MeshRenderer rendererAvatar;
    /// <summary>What shrinks near the camera (the texts and flag, not their height over the car); the tag itself when unset.</summary>
    public Transform scaledPart;
    public Texture2D textureAvatarDefault;
    public const string shaderId_MainTex = "_MainTex";
    public static readonly string[] rankStringPool = { "1", "2", "3", "4", "5", "6", "7", "8" };
    readonly MaterialPropertyBlock block = new();

    public void SetRank(int value)
    {
        if (textRank != null && value >= 1 && value <= rankStringPool.Length) textRank.text = rankStringPool[value - 1];
    }

    public void SetNameAndCountry(string name, Sprite flagSprite)
    {
        if (textName != null) textName.text = name;
        if (rendererFlag != null) rendererFlag.sprite = flagSprite;
    }

    public void SetAvatar(Texture2D avatarTexture)
    {
        if (rendererAvatar == null) return;
        if (avatarTexture != null)
        {
            if (textureAvatarDefault == null && rendererAvatar.sharedMaterial?.mainTexture is Texture2D own) textureAvatarDefault = own;
            rendererAvatar.GetPropertyBlock(block);
            block.SetTexture(shaderId_MainTex, avatarTexture);
            rendererAvatar.SetPropertyBlock(block);
        }
        else if (textureAvatarDefault != null)
        {
            rendererAvatar.GetPropertyBlock(block);
            block.SetTexture(shaderId_MainTex, textureAvatarDefault);
            rendererAvatar.SetPropertyBlock(block);
        }
    }

    public string NameShown => textName?.text ?? "";
    public Sprite FlagShown => rendererFlag?.sprite;
}

/// <summary>
/// Puts the drawn player identities on the opponents' name tags, keeps each tag over its car, hides a tag
/// while its car is far ahead of the player, and writes live ranks.
/// </summary>
public class CarPlaceInforManager : Component
{
    public static CarPlaceInforManager Instance { get; set; }
    public VehicleMovement playerVehicleMovement;
    public float activeProgressThreshold = 50f;
    public CarPlaceInfor carPlaceTemplate, carPlaceMultiplayerTemplate;
    public CarActor[] carActors = Array.Empty<CarActor>();
    public VehicleMovement[] vehicleMovements;
    public Rigidbody[] opponentRigidbodies;
    public CarPlaceInfor[] carPlacesOffline, carPlacesMultiPlayer;
    public bool[] actives;
    public int[] ranks;
    public CarPlaceInfor[] carPlaces;
    public Data_AI[] dataRace = Array.Empty<Data_AI>();

    protected internal override void Awake()
    {
        Instance = this;
        int n = carActors.Length;
        vehicleMovements = new VehicleMovement[n];
        opponentRigidbodies = new Rigidbody[n];
        carPlacesOffline = new CarPlaceInfor[n];
        carPlacesMultiPlayer = new CarPlaceInfor[n];
        actives = new bool[n];
        ranks = new int[n];
        for (int i = 0; i < n; i++)
        {
            vehicleMovements[i] = carActors[i].vehicleMovement;
            opponentRigidbodies[i] = carActors[i].Body;
            carPlacesOffline[i] = carPlaceTemplate != null ? SceneObject.Instantiate(carPlaceTemplate, transform) : null;
            carPlacesMultiPlayer[i] = carPlaceMultiplayerTemplate != null ? SceneObject.Instantiate(carPlaceMultiplayerTemplate, transform) : null;
            carPlacesOffline[i]?.gameObject.SetActive(false);
            carPlacesMultiPlayer[i]?.gameObject.SetActive(false);
        }
    }

    protected internal override void OnEnable() => StartRoutine(LoadLater());

    IEnumerator LoadLater()
    {
        yield return new WaitForSeconds(0.1f);
        LoadData();
    }

    public void LoadData()
    {
        var ids = GameManager.Instance?.data_AI;
        if (ids == null) return;
        for (int i = 0; i < carActors.Length && i < ids.Count; i++) SetPlayerData(ids[i].Name, ids[i].flag, i);
    }

    public void SetPlayerData(string playerName, Sprite flagSprite, int index)
    {
        actives[index] = false;
        carPlacesOffline[index]?.SetNameAndCountry(playerName, flagSprite);
    }

    /// <summary>
    /// The match presentation names no one: each of its cars is the computer's, by number ("CPU 3"), on its tag and
    /// on every results screen of that race.
    /// </summary>
    public void SetMultiPlayerMode(bool flag)
    {
        carPlaces = flag ? carPlacesMultiPlayer : carPlacesOffline;
        for (int i = 0; i < actives.Length; i++)
        {
            actives[i] = false;
            carPlacesOffline[i]?.gameObject.SetActive(false);
            carPlacesMultiPlayer[i]?.gameObject.SetActive(false);
            if (flag) carPlacesMultiPlayer[i]?.SetNameAndCountry(Strings.Format(StringKey.ComputerNumbered, i + 1), null);
        }
    }

    /// <summary>The name on <paramref name="car"/>'s tag this race, or null for a car without one (the player's).</summary>
    public string ShownNameOf(CarActor car)
    {
        var shown = carPlaces ?? carPlacesOffline;
        int i = Array.IndexOf(carActors, car);
        return i >= 0 && i < shown.Length ? shown[i]?.NameShown : null;
    }

    /// <summary>A tag shows unless its car leads the player by more than the threshold.</summary>
    public static bool TagVisible(float opponentProgress, float playerProgress, float threshold) => opponentProgress - playerProgress <= threshold;

    protected internal override void FixedUpdate()
    {
        if (carPlaces == null || playerVehicleMovement == null) return;
        for (int i = 0; i < carPlaces.Length; i++)
        {
            var tag = carPlaces[i];
            if (tag == null) continue;
            var rb = opponentRigidbodies[i];
            if (rb != null) tag.transform.SetLocalPositionAndRotation(rb.position, vehicleMovements[i].projectRotation);
            bool show = TagVisible(vehicleMovements[i].progress, playerVehicleMovement.progress, activeProgressThreshold);
            if (show != actives[i]) { actives[i] = show; tag.gameObject.SetActive(show); }
            int rank = carActors[i].rank;
            if (rank != ranks[i]) { ranks[i] = rank; tag.SetRank(rank); }
        }
    }

    /// <summary>Closer than this to the camera a tag shrinks with distance, so it keeps its size on screen.</summary>
    public float fullSizeDistance = 14f;
    public Transform cameraTransform;

    /// <summary>Scale of a tag at this distance from the camera: 1 from <paramref name="fullSize"/> on, never below a quarter.</summary>
    public static float TagScale(float distance, float fullSize) => fullSize <= 0f ? 1f : Math.Clamp(distance / fullSize, 0.25f, 1f);

    // After the camera has moved this frame: a car passing right under the camera must not cover the view with its tag.
    protected internal override void LateUpdate()
    {
        if (carPlaces == null) return;
        cameraTransform ??= RaceHooks.FindMainCamera?.Invoke();
        if (cameraTransform == null) return;
        var eye = cameraTransform.Position;
        for (int i = 0; i < carPlaces.Length; i++)
        {
            var tag = carPlaces[i];
            if (tag == null || !actives[i]) continue;
            float k = TagScale(Vector3.Distance(eye, tag.transform.Position), fullSizeDistance);
            (tag.scaledPart ?? tag.transform).LocalScale = new Vector3(k, k, k);
        }
    }

    /// <summary>Copy the names and flags shown this race (the match's or the drawn ones) into the results list by rank.</summary>
    public void GetData()
    {
        var shown = carPlaces ?? carPlacesOffline;
        for (int i = 0; i < carActors.Length; i++)
        {
            int k = ranks[i];
            if (k < 1 || k > dataRace.Length || i >= shown.Length || shown[i] == null) continue;
            dataRace[k - 1] ??= new Data_AI();
            dataRace[k - 1].Name = shown[i].NameShown;
            dataRace[k - 1].flag = shown[i].FlagShown;
        }
    }
}
