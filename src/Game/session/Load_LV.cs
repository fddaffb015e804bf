using System.Globalization;
using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Data;

namespace Splinerush.Game.Session;

/// <summary>The cheat panel's level loader: jump to any level number, step through the skies.</summary>
public class Load_LV : Component
{
    public InputField text;
    public SkyMaterial[] skybox = Array.Empty<SkyMaterial>();
    public int id;

    public void BTN_Load()
    {
        if (text == null || !int.TryParse(text.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level)) return;
        // Below 1 there is no level: the loader keeps the number at 1 at least.
        UserData.current.level = Math.Max(1, level);
        var gp = GamePlayController.Instance;
        gp.ClearLevel();
        gp.NewLevel();
    }

    public void Next_skybox()
    {
        if (skybox.Length == 0) return;
        id += 1;
        if (id >= skybox.Length) id = 0;
        skybox[id]?.Apply();
    }

    public void Back_skybox()
    {
        if (skybox.Length == 0) return;
        id -= 1;
        if (id < 1) id = 3;
        if (id < skybox.Length) skybox[id]?.Apply();
    }
}
