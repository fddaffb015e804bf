/*
 * Plays a level through the whole game in its match mode and checks the name tags, headline and
 * result rows, then feeds the same results view by hand. Both tests build the scene on the host
 * that the session scope owns and move it with host steps. The first waits for each stage in turn
 * (racing, match results open, match results closed, usual results, next level), since each check
 * reads state that the stage before it has set. The second calls OnRaceStart, Open and AddData
 * itself to pin down when rows appear.
 */
using Splinerush.Engine;
using Splinerush.Game.Data;
using Splinerush.Game.Race;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.Session;
using Xunit;
using Xunit.Abstractions;

namespace Splinerush.Game.Tests.Runs;

/// <summary>A level started in the match presentation, to its results with a row per finisher.</summary>
public sealed class MatchPresentationTests : IDisposable
{
    readonly SessionScope scope = new();
    readonly ITestOutputHelper output;
    readonly HeadlessHost host;

    public MatchPresentationTests(ITestOutputHelper output)
    {
        this.output = output;
        host = scope.Host;
        RemoteConfigControl.time_load_startads = 1;
    }

    public void Dispose() => scope.Dispose();

    [Fact]
    public void TheMatchStartsByItselfAndItsResultsListEveryFinisherInOrder()
    {
        var scene = GameScene.Build(withAds: false);
        // Set before the first host step, so the flag is already there when the controller starts
        // running.
        scene.controller.matchAtStart = true;
        SessionAutoplay.Attach(scene.player, host.Input);
        var gp = scene.controller;
        var view = scene.matchResults;
        host.Step(2);

        Assert.True(host.StepUntil(() => gp.isRacing, 30f), "the match never started");
        Assert.True(gp.isMultiPlayer);
        var tags = gp.carPlaceInforManager;
        // The same array object is expected, not an equal one: the manager switches between two
        // tag sets, and the end of this test checks that it has switched back.
        Assert.Same(tags.carPlacesMultiPlayer, tags.carPlaces);
        host.StepSeconds(1f);
        // Its name tags name no one: the other cars are the computer's, each by its own number.
        Assert.All(tags.carPlacesMultiPlayer, t => Assert.StartsWith("CPU ", t.NameShown));
        Assert.Equal(tags.carPlacesMultiPlayer.Length, tags.carPlacesMultiPlayer.Select(t => t.NameShown).Distinct().Count());
        // One second into the race no finisher has been added yet.
        Assert.Equal(0, view.playerInfoIndex);

        bool opened = host.StepUntil(() => view.gameObject.ActiveSelf, 200f);
        Assert.True(opened, "no match results");
        // Read once as the results open; the headline, the row marked as the player's and the row
        // count are all checked against this place.
        int place = scene.player.rank;
        Assert.Equal(place.ToString(), view.textPlayerPos.text);
        Assert.Equal(Ordinal.Suffix(place), view.textPlayerPosExtra.text);
        // The headline's suffix follows a language switch like every other word on the screen.
        Game.Localization.Strings.SetLanguage(Game.Localization.Strings.Chinese, remember: false);
        // Checked after each switch, so a suffix written once at opening would fail. The second
        // switch also restores English for the YOU and CPU names read below.
        Assert.Equal(Ordinal.Suffix(place), view.textPlayerPosExtra.text);
        Game.Localization.Strings.SetLanguage(Game.Localization.Strings.English, remember: false);
        Assert.Equal(Ordinal.Suffix(place), view.textPlayerPosExtra.text);
        Assert.Equal(RaceTime.Text(RaceTime.Seconds(gp.playerRaceSteps)), view.textTime.text);
        // The index counts finishers added so far: a player in place 3 needs at least 3.
        Assert.True(view.playerInfoIndex >= place, "every car home before the player has its row");

        Assert.True(host.StepUntil(() => !view.gameObject.ActiveSelf, 60f), "the match results never closed");
        // The rows keep their contents after the view closes, so they are read here once no more
        // can appear.
        int rows = view.ShownCount;
        output.WriteLine($"place {place}, {view.playerInfoIndex} finishers, {rows} rows shown");
        Assert.True(rows >= place);
        float last = 0f;
        var names = new string[rows];
        for (int i = 0; i < rows; i++)
        {
            names[i] = view.resultPlayerInfos[i].textName.text;
            var row = view.resultPlayerInfos[i];
            // Rows count from 0 and places from 1: row 0 must show place 1 and the reward for rank
            // 1.
            Assert.Equal((i + 1).ToString(), row.textPos.text);
            Assert.Equal("+" + GamePlayController.GetRewardByRank(i + 1), row.textReward.text);
            Assert.Equal(i + 1 == place, row.isPlayer);
            if (i + 1 == place) Assert.Equal("YOU", row.textName.text);
            else Assert.StartsWith("CPU ", row.textName.text);
            // Parsed with the invariant culture, so a machine that writes decimal commas reads the
            // same number. Equal neighbouring times pass; a falling one fails.
            float t = float.Parse(row.textTime.text.TrimEnd('s'), System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(t >= last, $"row {i + 1} at {t} after {last}");
            last = t;
        }
        Assert.Equal(ResultPlayerInfo.PlaceScale(1), view.resultPlayerInfos[0].textPos.transform.Parent.LocalScale.X);
        Assert.Equal(ResultPlayerInfo.PlaceScale(4), ResultPlayerInfo.PlaceScale(8));

        // The usual results (which pay) follow, naming every car as the match did: one identity per car in a race.
        var results = scene.results;
        Assert.True(host.StepUntil(() => results.gameObject.ActiveSelf, 30f), "no level results after the match");
        for (int i = 0; i < rows; i++)
            if (i + 1 != place) Assert.Equal(names[i], results.ListRank[i].txt_name.text);
        // Reaching level 2 with a vehicle ready shows that the session moved on by itself; the
        // match mode must not carry over into it.
        Assert.True(host.StepUntil(() => UserData.current.level == 2 && gp.vehicleReady, 60f));
        Assert.False(gp.isMultiPlayer);
        Assert.Same(tags.carPlacesOffline, tags.carPlaces);
    }

    [Fact]
    public void RowsAppearOneByOneAsFinishersAreAdded()
    {
        var scene = GameScene.Build(withAds: false);
        var view = scene.matchResults;
        host.Step(2);
        view.OnRaceStart();
        view.Open();
        host.StepSeconds(1.5f);
        Assert.Equal(0, view.ShownCount);                 // no one home yet
        var cars = scene.cars.carActors;
        // Car 0 is the player's, as the isPlayer checks on the first two rows below rely on.
        for (int i = 0; i < 3; i++) { cars[i].SetRank(i + 1); view.AddData(null, cars[i]); }
        host.Step(1);
        // Three finishers are in, yet one step shows a single row: adding queues a row, and time
        // reveals it.
        Assert.Equal(1, view.ShownCount);
        host.StepSeconds(0.5f);
        Assert.Equal(3, view.ShownCount);
        for (int i = 3; i < 10; i++) view.AddData(null, cars[i % cars.Count]);   // more finishers than rows
        // The index goes on counting past the last row, 3 + 7 = 10, and the view must still report
        // that all is shown.
        Assert.Equal(10, view.playerInfoIndex);
        host.StepSeconds(1.5f);
        Assert.True(view.AllShown);
        Assert.True(view.resultPlayerInfos[0].isPlayer);
        Assert.False(view.resultPlayerInfos[1].isPlayer);
        Assert.Equal(Color.white, view.resultPlayerInfos[0].transform.GetChild(0).GetComponent<Engine.UI.Image>().color);
        view.Close();
        view.OnRaceStart();
        // Starting a race must hide the rows of the race before, or old finishers would show in
        // the new one.
        Assert.All(view.resultPlayerInfos, r => Assert.False(r.gameObject.ActiveSelf));
    }
}
