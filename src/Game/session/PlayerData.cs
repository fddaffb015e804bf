using Splinerush.Engine.Rendering;

namespace Splinerush.Game.Session;

/// <summary>An online player's identity as a match service would hand it over. No such service exists: nothing fills it.</summary>
[Serializable]
public class PlayerData
{
    public string userID;
    public string userName;
    public string avatarURL;
    public string country;
    [NonSerialized] public Texture2D avatar;
}
