/*
 * Runs the garage screen, where tapping a part shows it on a preview car drawn into a render
 * texture. Open saves and changes the surrounding state (camera mask, cash bar, sound snapshot),
 * loads the parts in use and draws them; Close puts that state back, replaces locked parts by the
 * stored ones and then raises OnClose. Load_UNlock ties buttons to catalogue records and refreshes
 * prices on each enable. Body, wheel and colour live in the current data fields until closing,
 * while an owned spoiler is written to the profile as soon as it is tapped. Open and Close must
 * alternate, because Close restores what Open saved.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Engine.Tweening;
using Splinerush.Engine.UI;
using Splinerush.Game.Audio;
using Splinerush.Game.Data;
using Splinerush.Game.Menus.Widgets;
using Splinerush.Game.Vehicles.Garage;

namespace Splinerush.Game.Vehicles;

/// <summary>
/// The garage: the turning preview of the car and four tabs of parts (bodies, colours, wheels, spoilers).
/// A tap previews a part at once, owned or not; closing drops whatever previewed part is still locked, and
/// the session stores the shown parts through <see cref="OnClose"/>.
/// </summary>
public class GarageView : Component
{
    /// <summary>
    /// These are positions in tabObjects, selectTabButtons and the two tab icon arrays, so all four
    /// have to keep this order.
    /// </summary>
    public const int TabBodies = 0, TabColors = 1, TabWheels = 2, TabSpoilers = 3;

    public static GarageView Instance { get; set; }

    public VehicleDataBase vehicleDataBase;
    public Camera cameraGame;
    public VehiclePreview garagePreview;
    public AnimationCurve buttonScaleAnimCurve;
    public RawImage previewImage;
    public Button[] selectTabButtons = Array.Empty<Button>();
    public SceneObject[] tabObjects = Array.Empty<SceneObject>();
    public Text textCash;
    public Text textHandlingProp, textMaxSpeedProp, textAccProp;
    public Image imageFillHandlingProp, imageFillMaxSpeedProp, imageFillAccProp;
    /// <summary>
    /// Body, colour and wheel buttons are matched to their records by object name, which must equal
    /// the record's id. Renaming a button object breaks that link.
    /// </summary>
    public ButtonVehicleOption[] vehicleButtons = Array.Empty<ButtonVehicleOption>();
    public ButtonVehicleOption[] colorButtons = Array.Empty<ButtonVehicleOption>();
    public ButtonVehicleOption[] wheelButtons = Array.Empty<ButtonVehicleOption>();
    /// <summary>
    /// Spoiler buttons are matched by position instead: button k belongs to spoiler k in the
    /// spoiler data and to flag k in the owned list.
    /// </summary>
    public ButtonVehicleOption[] spoilerButtons = Array.Empty<ButtonVehicleOption>();
    /// <summary>
    /// Starts at -1 so that the first Open falls back to tab 0; afterwards it keeps the last tab,
    /// which the next Open shows again.
    /// </summary>
    int currentTabIndex = -1;
    int cameraGameCullingMask;
    /// <summary>
    /// Owned by this view: Make creates it and OnDestroy disposes of it. Its presence also tells
    /// Make that the setup has been done.
    /// </summary>
    RenderTexture previewTargetTexture;
    public Action OnOpen, OnClose;
    /// <summary>
    /// The three current fields hold what the preview shows, which may be locked while the garage
    /// is open. They are brought back to owned or stored parts only in Close, just before OnClose.
    /// </summary>
    public VehicleBodyData currentBodyData;
    public WheelData currentWheelData;
    public ColorData currentColorData;
    ButtonVehicleOption selectedBodyButton, selectedColorButton, selectedWheelButton, selectedSpoilerButton;
    public Sprite[] sp_icbtnTrue = Array.Empty<Sprite>(), sp_icbtnfalse = Array.Empty<Sprite>();
    public Sprite btn_taptrue, btn_tapfalse;
    public Sprite img_khungselect, img_khungselected;
    /// <summary>
    /// The spoiler object now visible on the preview car, handed over by the preview's callback set
    /// in Open; null when none is shown.
    /// </summary>
    public SceneObject spoiler_Cur;
    /// <summary>
    /// Index of the spoiler tapped last, owned or not, where 0 means no spoiler. It differs from
    /// the profile's id_spoilerCur while a locked one is being previewed.
    /// </summary>
    int id_tapcur;

    // Authoring colours kept with the scene; nothing reads them.
    public Color color1 = Color.white, color2 = Color.white, color3 = Color.white, color4 = Color.white, color5 = Color.white, color6 = Color.white;

    /// <summary>The main menu's panel animator; it slides away while the garage is open.</summary>
    public UiAnimator pn_menuAni;
    /// <summary>The menus' cash bar, hidden while the garage shows its own balance.</summary>
    public SceneObject cashBar;
    /// <summary>
    /// Whether the cash bar was visible when Open hid it, so that Close does not reveal a bar that
    /// was hidden already.
    /// </summary>
    bool cashBarWasShown;

    public int CurrentTabIndex => currentTabIndex;
    public int TappedSpoiler => id_tapcur;
    public RenderTexture PreviewTexture => previewTargetTexture;

    protected internal override void Awake() => Make();

    // Runs when the garage is created; Open repeats it for a garage built hidden, which wakes late.
    void Make()
    {
        Instance = this;
        // Make can run from both Awake and Open, so everything past this point happens once for as
        // long as the texture exists.
        if (previewTargetTexture != null) return;
        UserData.Load(false);
        previewTargetTexture = PreviewTextures.Make("GaragePreview");
        if (previewImage != null) previewImage.texture = previewTargetTexture;
    }

    /// <summary>
    /// Repeated on each enable, so ownership gained while the garage was closed shows on the
    /// buttons.
    /// </summary>
    protected internal override void OnEnable() => Load_UNlock();

    protected internal override void OnDestroy()
    {
        // Cleared only if it still points here, so a newer garage that has taken over the slot is
        // left in place.
        if (Instance == this) Instance = null;
        // The camera is detached before the texture is disposed, or it would go on rendering into
        // a released target. A camera that has since been given another target is left alone.
        if (garagePreview != null && garagePreview.Alive() && garagePreview.camera != null && garagePreview.camera.targetTexture == previewTargetTexture)
            garagePreview.SetCameraTargetTexture(null);
        if (previewImage != null && previewImage.texture == previewTargetTexture) previewImage.texture = null;
        previewTargetTexture?.Dispose();
        previewTargetTexture = null;
    }

    /// <summary>
    /// Resolved on first use and then kept: an assigned database wins, next the game manager's,
    /// last the default catalogue. A database set on the game manager later is not picked up.
    /// </summary>
    VehicleDataBase DataBase => vehicleDataBase ??= GameManager.Instance?.vehicleDataBase ?? VehicleCatalogue.Default.dataBase;
    static Data_User Profile => GameManager.Instance?.data;
    static SpoilerData[] Spoilers => GameManager.Instance?.spoilerData ?? Array.Empty<SpoilerData>();

    // ---- ownership and prices ----

    public void Load_UNlock()
    {
        var user = UserData.current;
        // Without loaded user data no button is bound or priced; Open avoids this by running Make
        // before it activates the object.
        if (user == null) return;
        var archived = user.vehicleArchivedData;
        var db = DataBase;
        foreach (var b in vehicleButtons)
        {
            if (b == null) continue;
            var body = db.GetVehicleBodyData(b.gameObject.name);
            if (body == null) continue;
            // Owned parts lose their price; the others get the price and a handler that records
            // the purchase. A button whose name matches no record was skipped above and keeps the
            // look it had.
            if (archived.unlockedBody.Contains(b.gameObject.name)) b.SetUnlocked();
            else { b.SetUnlockCost(body.unlockCost); b.OnUnlock = OnBodyUnlocked; }
            if (b.iconImage != null && body.iconSprite != null) b.iconImage.sprite = body.iconSprite;
            var option = b;
            BindTap(b, () => SelectBody(option, body));
        }
        foreach (var b in colorButtons)
        {
            if (b == null) continue;
            var colour = db.GetColorData(b.gameObject.name);
            if (colour == null) continue;
            if (archived.unlockedColor.Contains(b.gameObject.name)) b.SetUnlocked();
            else { b.SetUnlockCost(colour.unlockCost); b.OnUnlock = OnColorUnlocked; }
            var option = b;
            BindTap(b, () => SelectColor(option, colour));
        }
        foreach (var b in wheelButtons)
        {
            if (b == null) continue;
            var wheel = db.GetWheelData(b.gameObject.name);
            // Ownership is marked before, and apart from, the catalogue look-up.
            if (archived.unlockedWheel.Contains(b.gameObject.name)) b.SetUnlocked();
            else if (wheel != null) { b.SetUnlockCost(wheel.unlockCost); b.OnUnlock = OnWheelUnlocked; }
            if (wheel == null) continue;
            if (b.iconImage != null && wheel.iconSprite != null) b.iconImage.sprite = wheel.iconSprite;
            var option = b;
            BindTap(b, () => SelectWheel(option, wheel));
        }
        var spoilers = Spoilers;
        // Spoiler ownership is a list of flags in the profile, not a list of ids in the archive. A
        // missing profile or a list shorter than the index counts as not owned.
        var owned = Profile?.spoiler?.unlockitem;
        for (int k = 0; k < spoilerButtons.Length; k++)
        {
            var b = spoilerButtons[k];
            if (b == null || k >= spoilers.Length || spoilers[k] == null) continue;
            if (b.iconImage != null && spoilers[k].iconSprite != null) b.iconImage.sprite = spoilers[k].iconSprite;
            bool isOwned = owned != null && k < owned.Count && owned[k];
            // This loop sets only price or ownership and binds no handlers; spoiler taps are
            // handled by BTN_TapSpoiler, which takes the index.
            if (!isOwned) b.SetUnlockCost(spoilers[k].unlockCost);
            else b.SetUnlocked();
        }
    }

    static void BindTap(ButtonVehicleOption b, Action tap)
    {
        if (b.button == null) return;
        // Load_UNlock runs on every enable, so old listeners are removed first; otherwise a single
        // tap would run the selection once for each time the garage was enabled. Listeners added
        // elsewhere to this click event are removed too.
        b.button.onClick.RemoveAllListeners();
        b.button.onClick.AddListener(tap);
    }

    /// <summary>
    /// Makes the unlocked body the current one and adds its id to the owned list, which is what
    /// lets Close keep it. An id the catalogue does not know leaves the current body as it was but
    /// is still listed. The balance is refreshed only when cash was spent. The colour and wheel
    /// handlers below work the same way.
    /// </summary>
    void OnBodyUnlocked(string id, bool useCash)
    {
        if (useCash) RefreshCash();
        currentBodyData = DataBase.GetVehicleBodyData(id) ?? currentBodyData;
        AddOnce(UserData.current.vehicleArchivedData.unlockedBody, id);
    }

    void OnColorUnlocked(string id, bool useCash)
    {
        if (useCash) RefreshCash();
        currentColorData = DataBase.GetColorData(id) ?? currentColorData;
        AddOnce(UserData.current.vehicleArchivedData.unlockedColor, id);
    }

    void OnWheelUnlocked(string id, bool useCash)
    {
        if (useCash) RefreshCash();
        currentWheelData = DataBase.GetWheelData(id) ?? currentWheelData;
        AddOnce(UserData.current.vehicleArchivedData.unlockedWheel, id);
    }

    // An ad reward that lands twice must not list a part twice.
    static void AddOnce(List<string> list, string id) { if (!list.Contains(id)) list.Add(id); }

    /// <summary>The balance counts to its new value (down on a purchase); every price shows whether it can be paid.</summary>
    public void RefreshCash() => ShowCash(snap: false);

    void ShowCash(bool snap)
    {
        // Missing user data counts as a balance of 0.
        int cash = UserData.current?.cash ?? 0;
        if (textCash != null)
        {
            // The counter is looked up once, added if the text object has none, and then reused.
            cashCounter ??= textCash.gameObject.GetComponent<CountingText>() ?? textCash.gameObject.AddComponent<CountingText>();
            cashCounter.text = textCash;
            cashCounter.Show(cash, snap);
        }
        foreach (var list in new[] { vehicleButtons, colorButtons, wheelButtons, spoilerButtons })
            foreach (var b in list) b?.ShowAffordable(cash);
    }

    CountingText cashCounter;
    /// <summary>
    /// The ids and the index marked last. MarkPartsInUse compares against them so that its call on
    /// every frame usually ends without touching a button.
    /// </summary>
    string markedBody, markedWheel, markedColor;
    /// <summary>
    /// -1 matches no spoiler index, so the first comparison fails and the marks get drawn.
    /// </summary>
    int markedSpoiler = -1;

    /// <summary>The check mark sits on the car, paint, wheels and spoiler in use (not on what is only previewed).</summary>
    public void MarkPartsInUse()
    {
        var archived = UserData.current?.vehicleArchivedData;
        if (archived == null) return;
        int spoiler = Profile?.id_spoilerCur ?? 0;
        if (archived.currentBody == markedBody && archived.currentWheel == markedWheel && archived.currentColor == markedColor && spoiler == markedSpoiler) return;
        markedBody = archived.currentBody; markedWheel = archived.currentWheel; markedColor = archived.currentColor; markedSpoiler = spoiler;
        MarkInUse(vehicleButtons, markedBody);
        MarkInUse(wheelButtons, markedWheel);
        MarkInUse(colorButtons, markedColor);
        // A null profile gives index 0 above, so the mark then lands on the first spoiler button.
        for (int k = 0; k < spoilerButtons.Length; k++) spoilerButtons[k]?.SetInUse(k == spoiler);
    }

    /// <summary>
    /// Sets the mark on the button whose name equals the id, case included, and clears it on the
    /// others in the same pass.
    /// </summary>
    static void MarkInUse(ButtonVehicleOption[] buttons, string id)
    {
        foreach (var b in buttons) b?.SetInUse(string.Equals(b.gameObject.name, id, StringComparison.Ordinal));
    }

    /// <summary>
    /// Polling picks up a change to the stored parts from any source, with no event needed.
    /// </summary>
    protected internal override void Update() => MarkPartsInUse();

    // ---- selection ----

    void SelectBody(ButtonVehicleOption option, VehicleBodyData body)
    {
        Reselect(ref selectedBodyButton, option);
        // The field is set before SetVehicleBody, which takes its body from there and not from a
        // parameter. Colour and wheel follow the same order.
        currentBodyData = body;
        SetVehicleBody();
    }

    void SelectColor(ButtonVehicleOption option, ColorData colour)
    {
        Reselect(ref selectedColorButton, option);
        currentColorData = colour;
        SetColor();
    }

    void SelectWheel(ButtonVehicleOption option, WheelData wheel)
    {
        Reselect(ref selectedWheelButton, option);
        currentWheelData = wheel;
        SetWheel();
    }

    void Reselect(ref ButtonVehicleOption selected, ButtonVehicleOption option)
    {
        // The old option is cleared before the new one is set, so tapping the same option twice
        // leaves it selected; the other order would end with it cleared.
        if (selected != null) selected.SetSelected(false);
        option.SetSelected(buttonScaleAnimCurve);
        selected = option;
    }

    /// <summary>
    /// Shows the stats of the current body and swaps the body on the preview car. With no current
    /// body it leaves both as they are.
    /// </summary>
    public void SetVehicleBody()
    {
        var body = currentBodyData;
        if (body == null) return;
        ShowStat(textHandlingProp, imageFillHandlingProp, body.handling, VehicleUpgradeUtility.maxHandling);
        ShowStat(textMaxSpeedProp, imageFillMaxSpeedProp, body.maxSpeed, VehicleUpgradeUtility.maxSpeed);
        ShowStat(textAccProp, imageFillAccProp, body.acceleration, VehicleUpgradeUtility.maxAcceleration);
        garagePreview?.UpdateVehicle(PreviewTemplates.Body(body));
    }

    internal static void ShowStat(Text text, Image bar, int value, int fullScale)
    {
        // The label shows the raw value, while the bar shows it relative to the full scale through
        // BarFill. Either control may be missing.
        if (text != null) text.text = value.ToString();
        if (bar != null) bar.fillAmount = VehicleUpgradeUtility.BarFill(value, fullScale);
    }

    public void SetWheel()
    {
        if (currentWheelData != null) garagePreview?.UpdateWheel(PreviewTemplates.Wheel(currentWheelData));
    }

    public void SetColor()
    {
        if (currentColorData != null) garagePreview?.UpdateColor(currentColorData.color);
    }

    // ---- open and close ----

    public void Open()
    {
        // Has to come before SetActive, because activation triggers OnEnable, and Load_UNlock
        // needs the user data that Make loads.
        Make();
        PlayMenu("Pn_menuBack");
        gameObject.SetActive(true);
        if (GetComponent<CanvasGroup>() is CanvasGroup group)
        {
            group.alpha = 0f;
            // The fade ignores time scale, so it also plays while the game is paused at scale 0.
            group.TweenAlpha(1f, 0.2f).SetIgnoreTimeScale();
        }
        if (cashBar != null) { cashBarWasShown = cashBar.ActiveSelf; cashBar.SetActive(false); }
        // On opening the balance appears at once; counting up or down is kept for changes made
        // while the garage is open.
        ShowCash(snap: true);
        if (cameraGame != null)
        {
            // The mask is saved before it is zeroed. At 0 the game camera draws no layers, so the
            // world behind the garage costs no drawing.
            cameraGameCullingMask = cameraGame.cullingMask;
            cameraGame.cullingMask = 0;
        }
        if (garagePreview != null)
        {
            garagePreview.gameObject.SetActive(true);
            garagePreview.SetCameraTargetTexture(previewTargetTexture);
            garagePreview.rotateEnabled = true;
            // Set before any Update_spoile call below, so that spoiler_Cur follows the spoiler the
            // preview shows and HideSpoiler can find it.
            garagePreview.onSpoilerShown = shown => spoiler_Cur = shown;
        }
        if (currentTabIndex < 0 || currentTabIndex >= tabObjects.Length) currentTabIndex = 0;
        SelectTab(currentTabIndex);

        // Overwrites whatever was previewed last time with the parts stored for the user.
        DataBase.GetCurrentUserVehicleData(out currentBodyData, out currentWheelData, out currentColorData);
        var profile = Profile;
        int fitted = profile?.id_spoilerCur ?? 0;
        // The fitted spoiler is requested only if no live one is recorded, since a spoiler left
        // from the last opening is still in place.
        if (fitted != 0 && (spoiler_Cur == null || spoiler_Cur.IsDestroyed)) garagePreview?.Update_spoile(fitted);
        // The tapped spoiler starts as the fitted one at every opening: "no spoiler" can be picked when one is
        // fitted, and a locked one previewed last time previews again.
        id_tapcur = fitted;
        selectedSpoilerButton?.SetSelected(false);
        selectedSpoilerButton = null;

        var archived = UserData.current.vehicleArchivedData;
        // Clears the selection look on all options and remembers the one in use, so that the next
        // tap has an option to deselect. The check mark, not the selection, shows what is in use.
        MarkInUse(vehicleButtons, archived.currentBody, ref selectedBodyButton);
        MarkInUse(wheelButtons, archived.currentWheel, ref selectedWheelButton);
        MarkInUse(colorButtons, archived.currentColor, ref selectedColorButton);
        SetVehicleBody();
        SetWheel();
        SetColor();
        // Forgetting the marked body makes the comparison in MarkPartsInUse fail, so the marks are
        // redrawn even if the parts are the same as last time.
        markedBody = null;
        MarkPartsInUse();

        AudioManager.Instance?.GetSnapShot("OnlyUI")?.TransitionTo(1f);
        OnOpen?.Invoke();
    }

    /// <summary>
    /// Unlike the two-argument overload, this resets the selection look and hands back the matching
    /// button. If no name matches, the reference passed in stays unchanged.
    /// </summary>
    static void MarkInUse(ButtonVehicleOption[] buttons, string idInUse, ref ButtonVehicleOption selected)
    {
        foreach (var b in buttons)
        {
            if (b == null) continue;
            b.SetSelected(false);
            if (string.Equals(b.gameObject.name, idInUse, StringComparison.Ordinal)) selected = b;
        }
    }

    public void Close()
    {
        PlayMenu("Pn_menuOpen");
        // A locked spoiler is dropped from the preview first, while the preview is still active,
        // and then the player's own spoiler is set up again.
        Load_Spoiler();
        Spoiler_Player.Instance?.Init_Player();

        gameObject.SetActive(false);
        if (cashBar != null && cashBarWasShown) cashBar.SetActive(true);
        if (cameraGame != null)
        {
            cameraGame.enabled = true;
            cameraGame.cullingMask = cameraGameCullingMask;
        }
        garagePreview?.gameObject.SetActive(false);
        AudioManager.Instance?.GetSnapShot("GamePlay")?.TransitionTo(1f);

        var archived = UserData.current.vehicleArchivedData;
        var db = DataBase;
        // A part stays only if its id is in the owned list; otherwise the stored one takes its
        // place. With c_1 stored and a locked c_4 previewed, currentColorData goes back to c_1.
        if (currentBodyData == null || !archived.unlockedBody.Contains(currentBodyData.name)) currentBodyData = db.GetVehicleBodyData(archived.currentBody);
        if (currentWheelData == null || !archived.unlockedWheel.Contains(currentWheelData.name)) currentWheelData = db.GetWheelData(archived.currentWheel);
        if (currentColorData == null || !archived.unlockedColor.Contains(currentColorData.name)) currentColorData = db.GetColorData(archived.currentColor);
        // Raised after the replacements above, so listeners read the final parts and not a locked
        // preview.
        OnClose?.Invoke();
    }

    void PlayMenu(string state)
    {
        // A panel animator without the named state is left as it is.
        if (pn_menuAni != null && pn_menuAni.HasState(state)) pn_menuAni.Play(state);
    }

    // ---- tabs and spoilers ----

    public void SelectTab(int index)
    {
        // The index is not limited here: one outside the range hides all tabs, and the next Open
        // falls back to tab 0.
        currentTabIndex = index;
        for (int i = 0; i < tabObjects.Length; i++)
        {
            bool on = i == index;
            tabObjects[i]?.SetActive(on);
            // The tab's content has been switched already, so a tab without a button still shows
            // and hides.
            if (i >= selectTabButtons.Length || selectTabButtons[i] == null) continue;
            var tab = selectTabButtons[i];
            var background = tab.GetComponent<Image>();
            SetSprite(background, on ? btn_taptrue : btn_tapfalse);
            if (tab.transform.ChildCount > 0)
            {
                var icons = on ? sp_icbtnTrue : sp_icbtnfalse;
                // The icon is expected on the button's first child. With too few icons the sprite
                // is null, and SetSprite then keeps the present picture.
                SetSprite(tab.transform.GetChild(0).gameObject.GetComponent<Image>(), i < icons.Length ? icons[i] : null);
            }
        }
        // Changing tabs also ends the preview of a locked spoiler and brings back the fitted one.
        Load_Spoiler();
    }

    // The picture at its native size.
    static void SetSprite(Image image, Sprite sprite)
    {
        if (image == null || sprite == null) return;
        image.sprite = sprite;
        image.rectTransform.sizeDelta = new Vector2(sprite.w, sprite.h);
    }

    public void BTN_TapSpoiler(int id_tap)
    {
        // A second tap on the same spoiler does nothing; Open sets this index to the fitted
        // spoiler for that reason.
        if (id_tap == id_tapcur) return;
        if (selectedSpoilerButton != null) selectedSpoilerButton.SetSelected(false);
        if (id_tap >= 0 && id_tap < spoilerButtons.Length && spoilerButtons[id_tap] != null)
        {
            selectedSpoilerButton = spoilerButtons[id_tap];
            selectedSpoilerButton.SetSelected(buttonScaleAnimCurve);
        }
        // The old spoiler is hidden before the new one is requested; afterwards spoiler_Cur could
        // already refer to the new one, which would be hidden instead.
        HideSpoiler();
        if (id_tap != 0) garagePreview?.Update_spoile(id_tap);
        id_tapcur = id_tap;
        // Only an owned spoiler becomes the fitted one. With 2 fitted and a locked 5 tapped,
        // id_tapcur is 5 while id_spoilerCur stays 2, and Load_Spoiler later uses that difference
        // to go back to 2.
        if (SpoilerOwned(id_tap) && Profile != null) Profile.id_spoilerCur = id_tap;
    }

    /// <summary>Drops a previewed spoiler that is not owned and shows the fitted one again.</summary>
    public void Load_Spoiler()
    {
        // An owned spoiler was stored when it was tapped, so what is shown is already right and
        // nothing needs undoing.
        if (SpoilerOwned(id_tapcur)) return;
        HideSpoiler();
        int fitted = Profile?.id_spoilerCur ?? 0;
        // Index 0 needs no request: hiding the previewed spoiler already leaves the car without
        // one.
        if (fitted != 0) garagePreview?.Update_spoile(fitted);
    }

    void HideSpoiler()
    {
        // The object is only deactivated, not destroyed, and the reference is dropped so it cannot
        // be hidden a second time.
        if (spoiler_Cur != null && !spoiler_Cur.IsDestroyed) spoiler_Cur.SetActive(false);
        spoiler_Cur = null;
    }

    /// <summary>
    /// A missing profile, a negative index or one past the end of the list counts as not owned, so
    /// callers need no range check of their own.
    /// </summary>
    static bool SpoilerOwned(int id)
    {
        var owned = Profile?.spoiler?.unlockitem;
        return owned != null && id >= 0 && id < owned.Count && owned[id];
    }
}
