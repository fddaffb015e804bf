/*
 * Builds the object tree for a car's tag and returns its CarPlaceInfor with the rank, name and
 * flag references already filled in. The three parts hang from one holder, so they can be moved
 * together.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;

namespace Splinerush.Game.Content;

/// <summary>The floating name tag over an opponent: rank digit, name and flag, facing the camera.</summary>
public static class NameTags
{
    public static CarPlaceInfor Template(bool multiPlayer)
    {
        var t = SceneObject.CreateTemplate(multiPlayer ? "CarPlaceMultiplayer" : "CarPlace");
        var tag = t.AddComponent<CarPlaceInfor>();
        var holder = new SceneObject("Holder", t.transform);
        // Lifts the whole tag above the template's origin; the parts below are only offset
        // sideways from here.
        holder.transform.LocalPosition = new Vector3(0f, 2.6f, 0f);

        var rank = new SceneObject("Rank", holder.transform);
        rank.transform.LocalPosition = new Vector3(-1.1f, 0f, 0f);
        tag.textRank = rank.AddComponent<TextMesh>();
        tag.textRank.text = "8";
        tag.textRank.characterSize = 0.09f;
        tag.textRank.color = Color.FromHex("FFD60A");

        var name = new SceneObject("Name", holder.transform);
        name.transform.LocalPosition = new Vector3(0.35f, 0f, 0f);
        tag.textName = name.AddComponent<TextMesh>();
        // Multiplayer starts with a visible text and the other variant with an empty one; textName
        // keeps the reference through which it can be changed.
        tag.textName.text = multiPlayer ? "PLAYER" : "";
        tag.textName.characterSize = 0.06f;

        var flag = new SceneObject("Flag", holder.transform);
        flag.transform.LocalPosition = new Vector3(-0.55f, 0f, 0f);
        tag.rendererFlag = flag.AddComponent<SpriteRenderer>();
        tag.rendererFlag.faceCamera = true;
        flag.transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);
        return tag;
    }
}
