using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Game.Localization;
using Splinerush.Game.Session;

namespace Splinerush.Game.Race;

/// <summary>
/// The floating name tag over an opponent: the name centred on top, the rank digit left of the flag, all facing
/// the camera. Sizes are in metres, chosen to read at chase distance (15–50 m): there one metre is 10–30 pixels
/// on a phone held upright.
/// </summary>
public static class NameTags
{
    public const float Height = 2.4f;
    public const float FlagHeight = 0.8f;
    public const float RankSize = 1.0f;
    public const float NameSize = 0.55f;

    public static CarPlaceInfor Template(bool multiPlayer)
    {
        var t = SceneObject.CreateTemplate(multiPlayer ? "CarPlaceMultiplayer" : "CarPlace");
        var tag = t.AddComponent<CarPlaceInfor>();
        var holder = new SceneObject("Holder", t.transform);
        holder.transform.LocalPosition = new Vector3(0f, Height, 0f);
        tag.scaledPart = holder.transform;

        var flag = new SceneObject("Flag", holder.transform);
        tag.rendererFlag = flag.AddComponent<SpriteRenderer>();
        tag.rendererFlag.faceCamera = true;
        flag.transform.LocalScale = new Vector3(FlagHeight, FlagHeight, 1f);

        // The flag is 1.5 flag-heights wide; the digit stands just left of it.
        var rank = new SceneObject("Rank", holder.transform);
        rank.transform.LocalPosition = new Vector3(-FlagHeight * 0.75f - 0.1f, 0f, 0f);
        tag.textRank = Text(rank, "8", RankSize, Color.FromHex("FFD60A"), TextAnchor.MiddleRight);

        var name = new SceneObject("Name", holder.transform);
        name.transform.LocalPosition = new Vector3(0f, FlagHeight * 0.5f + 0.08f, 0f);
        // The match presentation names no one: its cars are the computer's.
        tag.textName = Text(name, multiPlayer ? Strings.Get(StringKey.Computer) : "", NameSize, Color.white, TextAnchor.LowerCenter);
        return tag;
    }

    static TextMesh Text(SceneObject o, string text, float size, Color color, TextAnchor anchor)
    {
        var m = o.AddComponent<TextMesh>();
        m.text = text;
        m.characterSize = size;
        m.fontSize = 64;
        m.color = color;
        m.anchor = anchor;
        m.faceCamera = true;
        m.outlineWidth = 5f;
        m.outlineColor = new Color(0.05f, 0.05f, 0.08f, 0.9f);
        return m;
    }
}
