using System.Collections;
using Splinerush.Engine;
using Splinerush.Game.Data;
using Splinerush.Game.Support;

namespace Splinerush.Game.Services;

/// <summary>
/// Counts sessions: a launch that lasts <see cref="minEngageDuration"/> seconds and comes at least
/// <see cref="duration"/> seconds after the last save is a new session.
/// </summary>
public class SessionCounter : SceneSingleton<SessionCounter>
{
    public int minEngageDuration = 10;
    public int duration = 1800;
    public bool isSessionRecorded;
    public Action<int> OnSessionRecorded;
    bool counted;

    protected internal override void OnEnable()
    {
        if (counted) return;
        counted = true;
        StartRoutine(RecordSession());
    }

    IEnumerator RecordSession()
    {
        UserData.Load(false);
        isSessionRecorded = false;
        bool isNew = !(TimeText.TryParse(UserData.current.lastActiveTime, out var last)
                       && (TimeText.Now - last).TotalSeconds < duration);
        yield return new WaitForSecondsRealtime(minEngageDuration);
        if (!isNew) yield break;
        isSessionRecorded = true;
        UserData.current.session += 1;
        OnSessionRecorded?.Invoke(UserData.current.session);
    }
}
