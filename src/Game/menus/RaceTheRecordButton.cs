using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Data;
using Splinerush.Game.Localization;
using Splinerush.Game.Services.Leaderboard;
using Splinerush.Game.Session;

namespace Splinerush.Game.Menus;

/// <summary>
/// RACE THE RECORD on the start screen: shown only while the world leaderboards are on; a press fetches the level's
/// world record ghost in the background, and the race that follows runs against it.
/// </summary>
public sealed class RaceTheRecordButton : Component
{
    public SceneObject button;
    public Text textRecord;
    bool fetched;

    protected internal override void Update()
    {
        bool on = LeaderboardSession.On;
        if (button != null && button.ActiveSelf != on) button.SetActive(on);
        if (textRecord == null) return;
        string record = on && fetched ? LeaderboardSession.RecordText : null;
        if (textRecord.text != (record ?? "")) textRecord.text = record ?? "";
    }

    public void Press()
    {
        var gp = GamePlayController.IsInstanceExisting ? GamePlayController.Instance : null;
        if (gp == null || gp.isRacing) return;
        fetched = true;
        _ = LeaderboardSession.RaceTheRecord(gp.levelCollection?.FileFor(UserData.current.level), gp.levelId);
    }
}

/// <summary>The player's world place under the results' time, once the server has verified the race.</summary>
public sealed class WorldRankLine : Component
{
    public Text text;
    LeaderboardSession.WorldPlace shown;

    protected internal override void Update()
    {
        var place = LeaderboardSession.LastPlace;
        if (text == null || place == shown) return;
        shown = place;
        if (place == null) text.text = "";
        else text.SetKey(StringKey.WorldRank, place.Rank, place.Of);
    }
}
