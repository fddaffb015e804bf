using Splinerush.Engine;
using Splinerush.Game.Services;

namespace Splinerush.Game.Menus;

/// <summary>
/// Development keys that open the reward popups without the menu (setting "dev.reward_keys" = 1):
/// F5 chest, F6 gift, F7 timed bonus, F8 free cash, F9 battle pass, F10 a 500-cash coin flight.
/// </summary>
public sealed class RewardPopupKeys : Component
{
    public Pn_RewardChest chest;
    public GiftItem gift;
    public Pn_RewardBonus rewardBonus;
    public Pn_FreeCash freeCash;
    public PN_BattlePass battlePass;

    protected internal override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F5) && chest != null) { chest.OnClose = null; chest.Open(); }
        if (Input.GetKeyDown(KeyCode.F6) && gift != null) gift.Gift();
        if (Input.GetKeyDown(KeyCode.F7) && rewardBonus != null) Toggle(rewardBonus.gameObject);
        if (Input.GetKeyDown(KeyCode.F8) && freeCash != null) Toggle(freeCash.gameObject);
        if (Input.GetKeyDown(KeyCode.F9) && battlePass != null)
        {
            Toggle(battlePass.gameObject);
            if (battlePass.gameObject.ActiveSelf) battlePass.StartBattlePass();
        }
        if (Input.GetKeyDown(KeyCode.F10)) DiamondEffect.Startfreecoin(500);
    }

    static void Toggle(SceneObject o) => o.SetActive(!o.ActiveSelf);
}
