using System.Collections;
using Splinerush.Engine;
using Splinerush.Game.Race;

namespace Splinerush.Game.Session;

/// <summary>
/// The match presentation's results: every finisher is added to the match results as it crosses the line,
/// and after the player's finish that screen comes before the usual results (which pay the reward).
/// </summary>
public partial class GamePlayController
{
    public MultiPlayerCompleteView multiPlayerCompleteView;
    /// <summary>
    /// Start the next level in the match presentation as soon as its cars stand on the grid (the --match
    /// option: no match service exists, so nothing else ever starts one). The race is the usual one.
    /// </summary>
    public bool matchAtStart;

    /// <summary>Before any tap is looked at: true when the match was started instead.</summary>
    bool StartMatchWhenDue()
    {
        if (!matchAtStart || !vehicleReady || isRacing) return false;
        matchAtStart = false;
        OnJoiningMatchSucceeded();
        return true;
    }

    bool MatchResultsOpen => isMultiPlayer && multiPlayerCompleteView != null && multiPlayerCompleteView.gameObject.activeSelf_Safe();

    void MatchOnRaceStart() => multiPlayerCompleteView?.OnRaceStart();

    void MatchOnCarFinished(CarActor car)
    {
        if (isMultiPlayer) multiPlayerCompleteView?.AddData(null, car);
    }

    IEnumerator MatchResults()
    {
        var view = multiPlayerCompleteView;
        if (!isMultiPlayer || view == null) yield break;
        view.SetPlayerData(playerCar.rank, RaceTime.Seconds(playerRaceSteps));
        view.Open();
        yield return new WaitUntil(() => !view.gameObject.activeSelf_Safe());
    }
}
