using Splinerush.Engine;
using Splinerush.Game.Localization;
using Splinerush.Game.Menus.Widgets;
using Splinerush.Game.Services;

namespace Splinerush.Game.Session;

/// <summary>The one way to offer a rewarded video: through the ads manager when it exists.</summary>
public static class Ads
{
    /// <summary>Stands in for the ad networks when set (tests): receives the completion action and the placement.</summary>
    public static Action<Action, string> StandIn { get; set; }

    public static void ShowRewardVideo(Action actionDone, string position)
    {
        if (StandIn != null) { StandIn(actionDone, position); return; }
        var ads = AdsManager.instance;
        if (ads != null && ads.Alive()) ads.ShowRewardVideo(actionDone, position);
        else ToastMessage.Show(Strings.Get(StringKey.NoInternet));
    }
}
