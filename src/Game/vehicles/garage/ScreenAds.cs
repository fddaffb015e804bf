using Splinerush.Game.Session;

namespace Splinerush.Game.Vehicles.Garage;

/// <summary>How the garage and upgrade screens ask for a rewarded video: through the ads facade, or a test's stand-in.</summary>
internal static class ScreenAds
{
    internal static Action<Action, string> Show { get; set; } = Ads.ShowRewardVideo;
}
