using Splinerush.Engine;

namespace Splinerush.Game;

/// <summary>The one way to offer a rewarded video: through the ads manager when it exists.</summary>
public static class Ads
{
    public static void ShowRewardVideo(Action actionDone, string position)
    {
        var ads = AdsManager.instance;
        if (ads != null && ads.Alive()) ads.ShowRewardVideo(actionDone, position);
        else ToastMessage.Show("No internet connection!");
    }
}
