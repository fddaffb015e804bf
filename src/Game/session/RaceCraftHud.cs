/*
 * Refreshes the race HUD in Update from the current session, in a fixed order: boost bar, callout
 * fade, progress dots, then neighbour gaps. Without a player car it leaves all of them as they
 * were. Callouts arrive by event instead: Listen subscribes to the player's boost meter, whose
 * Credited and Filled events lead to Show, which sets the words and the countdown that Update runs
 * down. Fields carry the meter, the ghost's road point and the last neighbours shown from frame to
 * frame, so unchanged work is skipped. OnDisable drops the subscription and returns the ghost's
 * point to the start.
 */
using System.Globalization;
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Access;
using Splinerush.Game.Audio;
using Splinerush.Game.Data;
using Splinerush.Game.Localization;
using Splinerush.Game.Race;

namespace Splinerush.Game.Session;

/// <summary>
/// The race-craft part of the HUD: the boost meter beside nitro, the short callout of each feat ("NEAR MISS",
/// "DRAFT"…), a dot per rival (and the ghost) on the progress bar, and the cars just ahead and behind with their gaps.
/// </summary>
public sealed class RaceCraftHud : Component
{
    /// <summary>Seconds a callout stays, the last of them fading.</summary>
    public const float CalloutSeconds = 1.3f;
    /// <summary>The car ahead or behind is named within this many metres.</summary>
    public const float GapMetres = 100f;
    public static Color RivalDot => Palette.Current.Rival.WithAlpha(0.9f);
    public static Color GhostDot => Palette.Current.Ghost;

    public Image meterFill;
    public Text callout;
    public RectTransform progressBar;
    public RectTransform[] rivalDots = Array.Empty<RectTransform>();
    public RectTransform ghostDot;
    public Text gapAhead, gapBehind;

    BoostMeter listened;
    float calloutLeft;
    CarActor shownAhead, shownBehind;
    /// <summary>
    /// No rounded gap is ever -1, so the first call to Name always gets past its unchanged test and
    /// sets the label's visibility.
    /// </summary>
    int shownAheadMetres = -1, shownBehindMetres = -1;
    int ghostPoint;
    /// <summary>
    /// Both delegates are created once and kept, so changing meters removes exactly what was added
    /// and allocates nothing new.
    /// </summary>
    Action<BoostSource, float> onCredited;
    Action onFilled;

    static GamePlayController Session => GamePlayController.IsInstanceExisting ? GamePlayController.Instance : null;

    protected internal override void OnDisable()
    {
        Listen(null);
        if (callout != null) callout.gameObject.SetActive(false);
        ghostPoint = 0;
    }

    void Listen(BoostMeter meter)
    {
        // Update calls this each frame, so the same meter must return here; otherwise the handlers
        // would be removed and added again every time.
        if (listened == meter) return;
        if (listened != null)
        {
            listened.Credited -= onCredited;
            listened.Filled -= onFilled;
        }
        listened = meter;
        if (meter == null) return;
        onCredited ??= OnCredited;
        onFilled ??= OnFilled;
        meter.Credited += onCredited;
        meter.Filled += onFilled;
    }

    /// <summary>The words a feat shows: the game's own, in the player's language.</summary>
    public static string CalloutText(BoostSource s, float figure) => s switch
    {
        BoostSource.NearMiss => Strings.Get(StringKey.CalloutNearMiss),
        BoostSource.Draft => Strings.Get(StringKey.CalloutDraft),
        BoostSource.Air => Strings.Format(StringKey.CalloutAir, Strings.Figure(figure, "0.0")),
        BoostSource.Overtake => Strings.Get(StringKey.CalloutOvertake),
        _ => Strings.Get(StringKey.CalloutClean),
    };

    void OnCredited(BoostSource s, float figure) => Show(CalloutText(s, figure));
    void OnFilled() => Show(Strings.Get(StringKey.NitroEarned));

    void Show(string words)
    {
        if (callout == null) return;
        callout.text = words;
        callout.gameObject.SetActive(true);
        // A new feat replaces the words on show and restarts the full time; callouts are not
        // queued. The alpha left by an earlier fade is put right by the next Update.
        calloutLeft = CalloutSeconds;
        AudioManager.Instance?.PlayUI(SFXId.Callout, false);
    }

    protected internal override void Update()
    {
        var gp = Session;
        var player = gp?.playerCar;
        if (player == null) return;
        Listen(player.boostMeter);
        if (meterFill != null) meterFill.fillAmount = player.boostMeter.Fill;
        if (callout != null && calloutLeft > 0f)
        {
            calloutLeft -= Time.deltaTime;
            var c = callout.color;
            // Fully opaque until 0.4 s remain, then a straight fade: 0.2 s left gives an alpha of
            // 0.5. Of the 1.3 s, the first 0.9 s show no fading.
            callout.color = new Color(c.r, c.g, c.b, Math.Clamp(calloutLeft / 0.4f, 0f, 1f));
            if (calloutLeft <= 0f) callout.gameObject.SetActive(false);
        }
        PlaceDots(gp);
        NameNeighbours(gp, player);
    }

    /// <summary>Where on the bar (0 start … 1 finish) a car at <paramref name="progress"/> stands.</summary>
    public static float BarShare(float progress, float start, float length)
        => length > 0f ? Math.Clamp((progress - start) / length, 0f, 1f) : 0f;

    void PlaceDots(GamePlayController gp)
    {
        if (progressBar == null) return;
        float width = progressBar.rect.width;
        // Progress is measured from the start point, not from zero. With start 50 and length 1000,
        // a car at 300 stands at 0.25 of the bar's width.
        float start = gp.startRoadPoint.progress, length = gp.totalSplineLength;
        var cars = gp.carActors;
        // Counts dots apart from cars, because the player's car is passed over without using one
        // up.
        int dot = 0;
        for (int i = 0; i < cars.Length && dot < rivalDots.Length; i++)
        {
            if (cars[i].isPlayer) continue;
            var d = rivalDots[dot++];
            d.gameObject.SetActive(gp.isRacing && cars[i].gameObject.ActiveSelf); // a Time Trial puts the field away
            d.anchoredPosition = new Vector2(BarShare(cars[i].Progress, start, length) * width, 0f);
        }
        // Dots left over when there are fewer rivals than dots are hidden, so none stays where it
        // was last placed.
        for (; dot < rivalDots.Length; dot++) rivalDots[dot].gameObject.SetActive(false);
        if (ghostDot == null) return;
        var ghost = gp.ghostCar;
        bool shown = gp.isRacing && ghost != null && ghost.IsPlaying && gp.splineManager != null;
        ghostDot.gameObject.SetActive(shown);
        if (shown) ghostDot.anchoredPosition = new Vector2(BarShare(GhostProgress(gp.splineManager.roadPoints, ghost.Position), start, length) * width, 0f);
    }

    /// <summary>The ghost's distance along the road: its road point walked forward as it goes.</summary>
    float GhostProgress(RoadPoint[] points, Vector3 at)
    {
        if (points.Length < 2) return 0f;
        // The search resumes from last frame's point and only moves forward, so it usually takes
        // few steps. The clamp keeps a remembered index valid if the road now has fewer points,
        // and leaves a following point to compare with.
        ghostPoint = Math.Clamp(ghostPoint, 0, points.Length - 2);
        while (ghostPoint < points.Length - 2 && Vector3.Dot(at - points[ghostPoint + 1].position, points[ghostPoint + 1].directionToNext) > 0f) ghostPoint++;
        // Adds the distance past the point, measured along the road's direction. On a straight
        // road with unit directions and points at 0, 10 and 20, a ghost 13 along gets 10 + 3. A
        // ghost behind the point counts as being at it.
        var p = points[ghostPoint];
        return p.progress + MathF.Max(0f, Vector3.Dot(at - p.position, p.directionToNext));
    }

    void NameNeighbours(GamePlayController gp, PlayerCarController player)
    {
        CarActor ahead = null, behind = null;
        // Both gaps start at the naming limit and shrink to the nearest car found, so one variable
        // serves as range check and running minimum.
        float aheadGap = GapMetres, behindGap = GapMetres;
        if (gp.isRacing && !gp.isPlayerCompleted)
        {
            foreach (var car in gp.carActors)
            {
                // A finished car is left out once the player has passed its progress, but can
                // still be named while it is ahead.
                if (car == player || !car.gameObject.ActiveSelf || car.isRaceCompleted && car.Progress < player.Progress) continue;
                float gap = car.Progress - player.Progress;
                // A gap of exactly zero counts as ahead, so a car level with the player is never
                // named on both labels. With the player at 500 and cars at 480, 530 and 560, the
                // result is 30 ahead and 20 behind.
                if (gap >= 0f && gap <= aheadGap) { ahead = car; aheadGap = gap; }
                else if (gap < 0f && -gap <= behindGap) { behind = car; behindGap = -gap; }
            }
        }
        // Outside the race, or after the player's finish, both cars are null here and the labels
        // are hidden.
        Name(gapAhead, StringKey.GapAhead, ahead, aheadGap, ref shownAhead, ref shownAheadMetres);
        Name(gapBehind, StringKey.GapBehind, behind, behindGap, ref shownBehind, ref shownBehindMetres);
    }

    static void Name(Text text, string key, CarActor car, float gap, ref CarActor shown, ref int shownMetres)
    {
        if (text == null) return;
        int metres = (int)MathF.Round(gap);
        // The text is formatted again only when the car or the whole metre changes: a gap going
        // from 12.4 to 12.3 stays at 12 and costs nothing.
        if (car == shown && metres == shownMetres) return;
        shown = car;
        shownMetres = metres;
        text.gameObject.SetActive(car != null);
        if (car != null) text.text = Strings.Format(key, DriverName(car), metres);
    }

    /// <summary>A rival's name as its tag shows it.</summary>
    public static string DriverName(CarActor car)
    {
        var ids = GameManager.Instance?.data_AI;
        // Car ids count from 1 and the list from 0, so id 3 reads entry 2. An id of 0, one past
        // the list or an empty name falls back to the computer's label.
        int i = car.id - 1;
        return ids != null && i >= 0 && i < ids.Count && !string.IsNullOrEmpty(ids[i].Name) ? ids[i].Name : Strings.Get(StringKey.Computer);
    }
}
