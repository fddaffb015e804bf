/*
 * Turns game facts into Tracker calls by two routes. Ad, level, user-property and milestone events
 * go straight to Tracker as typed values, with no readiness check here. Events known only by a
 * name are built as text and sent through LogEventDirect only while Tracker.IsReady; otherwise the
 * call does nothing, and nothing is kept for a later try.
 */
using System.Globalization;
using Splinerush.Engine;
using Splinerush.Game.Platform;

namespace Splinerush.Game.Services;

/// <summary>The game's named analytics events; keeps no state.</summary>
public static class AppEventTracker
{
    /// <summary>
    /// Reachability is read at the moment of the call, so it tells the connection when the result
    /// is reported, not when the video began. The battle pass's skip button reports position
    /// "skip_battlepass" with succeeded true.
    /// </summary>
    public static void PushEvent_Rewarded_Ads(string position, bool succeeded)
        => Tracker.LogEvent(new Feature_AD_STATUS
        {
            action_name = Feature_AD_STATUS.ACTION_NAME._ads_reward,
            status_Ad_position = position,
            status_result = succeeded ? Feature_AD_STATUS.STATUS_RESULT._succeed : Feature_AD_STATUS.STATUS_RESULT._fail,
            status_internet = Application.internetReachable ? Feature_AD_STATUS.STATUS_INTERNET._yes : Feature_AD_STATUS.STATUS_INTERNET._no,
            level_playing = "",
            mode_play = "",
        });

    /// <summary>
    /// Numbers become text in the invariant culture, so a duration of 12.5 is sent as "12.5" and
    /// not "12,5" on a device with a comma decimal. A false start means a finish.
    /// </summary>
    public static void PushEvent_Level(int level, float duration, bool start, bool isOnline)
        => Tracker.LogEvent(new Feature_LEVEL_STATUS
        {
            action_name = start ? Feature_LEVEL_STATUS.ACTION_NAME._start : Feature_LEVEL_STATUS.ACTION_NAME._finish,
            mode = isOnline ? Feature_LEVEL_STATUS.MODE._online : Feature_LEVEL_STATUS.MODE._offline,
            level = level.ToString(CultureInfo.InvariantCulture),
            duration = duration.ToString(CultureInfo.InvariantCulture),
        });

    public static void SetUserPropertyLevel(int value)
        => Tracker.SetUserProperties(new USER_PROPERTIES { user_properties = USER_PROPERTIES.USER_PROPERTIES_TYPE.unlock_level, value = value.ToString(CultureInfo.InvariantCulture) });

    public static void PushEvent_RewardedAds_Session(int session, int adsCount)
    {
        // Session 2 with 3 ads gives "session2_rewardads_3", so each pair of numbers is an event
        // name of its own.
        if (Tracker.IsReady) Tracker.LogEventDirect("session" + session + "_rewardads_" + adsCount);
    }

    public static void PushEvent_RewardedAds_DayActive(int day, int adsCount)
    {
        if (Tracker.IsReady) Tracker.LogEventDirect("day" + day + "_rewardads_" + adsCount);
    }

    public static void PushEvent_DayActive(int day)
    {
        if (Tracker.IsReady) Tracker.LogEventDirect("day_active_" + day);
    }

    public static void PushEvent_LevelCompleted_Feature(int level)
    {
        if (Tracker.IsReady) Tracker.LogEventDirect("level_completed_" + level);
    }

    public static void PushEvent(string name)
    {
        // The name goes out exactly as given, with no check for null or empty.
        if (Tracker.IsReady) Tracker.LogEventDirect(name);
    }

    public static void PushEventMachineLearning(ML_EVENT_TYPE eventType) => Tracker.LogEventML(eventType);
}
