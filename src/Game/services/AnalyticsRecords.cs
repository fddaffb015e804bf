/*
 * Plain data records for analytics, with no logic of their own. AppEventTracker fills the ad,
 * level and user-property records and hands them to Tracker, while the milestone enum is passed to
 * Tracker as a bare value. Each event record presets eventName to the one value its own enum has,
 * so a caller sets only the remaining fields.
 */
namespace Splinerush.Game.Services;

/// <summary>The ad-status record.</summary>
public sealed class Feature_AD_STATUS
{
    public enum EVENT_NAME { ad_status = 0 }
    /// <summary>
    /// An action_name left unset reads as NONE, because zero is the default of an enum field.
    /// </summary>
    public enum ACTION_NAME { NONE = 0, _ads_reward = 1, _ads_interstitial = 2, _ads_banner = 3 }
    public enum STATUS_RESULT { NONE = 0, _fail = 1, _succeed = 2 }
    public enum STATUS_INTERNET { NONE = 0, _yes = 1, _no = 2 }

    public EVENT_NAME eventName = EVENT_NAME.ad_status;
    public ACTION_NAME action_name;
    /// <summary>
    /// Null until set, unlike level_playing and mode_play, which start as empty text.
    /// </summary>
    public string status_Ad_position;
    public STATUS_RESULT status_result;
    public STATUS_INTERNET status_internet;
    public string level_playing = "";
    public string mode_play = "";
}

/// <summary>The level-status record.</summary>
public sealed class Feature_LEVEL_STATUS
{
    public enum EVENT_NAME { level_status = 0 }
    public enum ACTION_NAME { NONE = 0, _start = 1, _finish = 2 }
    public enum MODE { NONE = 0, _online = 1, _offline = 2 }

    public EVENT_NAME eventName = EVENT_NAME.level_status;
    public ACTION_NAME action_name;
    public MODE mode;
    public string level;
    public string duration;
}

/// <summary>A user property.</summary>
public sealed class USER_PROPERTIES
{
    /// <summary>
    /// There is no NONE here, so a record whose type is left unset counts as unlock_level.
    /// </summary>
    public enum USER_PROPERTIES_TYPE { unlock_level = 0, time_play = 1, user_type = 2, ads_count = 3 }

    public USER_PROPERTIES_TYPE user_properties;
    public string value;
}

public sealed class Feature_APP_REMOVE { public enum EVENT_NAME { app_remove = 0 } public EVENT_NAME eventName = EVENT_NAME.app_remove; }
public sealed class Feature_SESSION_START { public enum EVENT_NAME { session_start = 0 } public EVENT_NAME eventName = EVENT_NAME.session_start; }
public sealed class Feature_RATE { public enum EVENT_NAME { rate = 0 } public EVENT_NAME eventName = EVENT_NAME.rate; public string star; public string level; }

/// <summary>The milestone events.</summary>
public enum ML_EVENT_TYPE
{
    fs_total_session_1 = 0,
    fs_total_session_2 = 1,
    fs_total_session_4 = 2,
    fs_total_session_6 = 3,
    /// <summary>
    /// The numbers jump from 3 to 8, so each member's value is written out; a member added without
    /// one takes the previous value plus one.
    /// </summary>
    fs_level_win_5 = 8,
    fs_level_win_10 = 9,
    fs_level_win_15 = 10,
    fs_level_win_20 = 11,
    fs_3_session_d0_d1 = 12,
    fs_level_win_8_d0_d1 = 13,
    fs_total_active_d1 = 14,
}
