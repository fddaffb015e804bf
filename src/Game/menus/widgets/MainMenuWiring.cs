using Splinerush.Engine.UI;
using Splinerush.Game.Services;

namespace Splinerush.Game.Menus.Widgets;

/// <summary>Binds the reward popups opened from the hub to the hub: their back buttons, the timed bonus's countdown and the season start.</summary>
public static class MainMenuWiring
{
    public static void Connect(GameStartView menu, Pn_RewardBonus bonus, Pn_FreeCash freeCash, PN_BattlePass pass)
    {
        if (bonus != null)
        {
            menu.pn_CoinBonus = bonus.gameObject;
            menu.txtTimepopup = bonus.txt_time;
            bonus.menu.readybonus = () => menu.readybonus;
            bonus.menu.setReadybonus = ready => menu.readybonus = ready;
            bonus.menu.Add_TimeBonus = menu.Add_TimeBonus;
            bonus.menu.RunTimeBonus = menu.RunTimeBonus;
            bonus.OnBack = menu.BTNBack_RewardBonus;
        }
        if (freeCash != null)
        {
            menu.Pn_Cash = freeCash.gameObject;
            freeCash.OnBack = menu.Back_FreeCash;
        }
        if (pass != null)
        {
            menu.Pn_BattlePass = pass.gameObject;
            menu.OnBattlePassShown = pass.StartBattlePass;
            pass.OnBack = menu.BTNBack_Battlepass;
        }
    }

}
