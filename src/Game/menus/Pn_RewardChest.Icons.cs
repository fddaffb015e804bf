using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Engine.UI;
using Splinerush.Game.Data;
using Splinerush.Game.Vehicles;
using static Splinerush.Engine.UI.Shapes;

namespace Splinerush.Game.Menus;

/// <summary>
/// Pictures of reward items by id ("bd_3", "w_2", "c_5", or a spoiler number): the record's own
/// <c>iconSprite</c>, else its painted part picture; an id the catalogue lacks shows a flat tile.
/// </summary>
public static class RewardIcons
{
    public enum Kind { Body, Wheel, Colour }

    static readonly Dictionary<string, Sprite> tiles = new(StringComparer.Ordinal);
    static readonly object gate = new();

    /// <summary>The kind an id names: first letter "b" a body, "w" a wheel set, anything else a colour.</summary>
    public static Kind KindOf(string id) => string.IsNullOrEmpty(id) ? Kind.Colour : id[0] switch { 'b' => Kind.Body, 'w' => Kind.Wheel, _ => Kind.Colour };

    /// <summary>The catalogue index of an id: the number after its first "_"; -1 when it has none.</summary>
    public static int IndexOf(string id)
    {
        var parts = (id ?? "").Split('_');
        return parts.Length > 1 && int.TryParse(parts[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : -1;
    }

    /// <summary>Show the picture of the catalogue part at <paramref name="index"/> of the <paramref name="kind"/> list.</summary>
    public static void Apply(Image img, Kind kind, int index)
    {
        if (img == null) return;
        var db = GameManager.Instance?.vehicleDataBase ?? VehicleCatalogue.Default.dataBase;
        img.color = Color.white;
        switch (kind)
        {
            case Kind.Body:
                var body = At(db.vehicleBodyDatas, index);
                img.sprite = body?.iconSprite ?? (body != null ? CarIcons.Body(body) : Tile("body", Car));
                break;
            case Kind.Wheel:
                var wheel = At(db.wheelDatas, index);
                img.sprite = wheel?.iconSprite ?? (wheel != null ? CarIcons.Wheel(wheel) : Tile("wheel", WheelTile));
                break;
            default:
                var colour = At(db.colorDatas, index);
                if (colour != null) { img.sprite = colour.iconSprite ?? CarIcons.Colour(colour); break; }
                img.sprite = Tile("swatch", Swatch);
                break;
        }
        img.preserveAspect = true;
    }

    /// <summary>Show the picture of spoiler number <paramref name="number"/>.</summary>
    public static void ApplySpoiler(Image img, int number)
    {
        if (img == null) return;
        var spoilers = GameManager.Instance?.spoilerData ?? VehicleCatalogue.Default.spoilers;
        var data = number >= 0 && number < spoilers.Length ? spoilers[number] : null;
        img.color = Color.white;
        img.sprite = data?.iconSprite ?? (data != null ? CarIcons.Spoiler(data) : Tile("spoiler", Wing));
        img.preserveAspect = true;
    }

    /// <summary>Show the picture of a reward by its id.</summary>
    public static void Apply(Image img, string id) => Apply(img, KindOf(id), IndexOf(id));

    static T At<T>(List<T> list, int i) where T : class => list != null && i >= 0 && i < list.Count ? list[i] : null;

    static Sprite Tile(string key, Action<SpritePainter> draw)
    {
        lock (gate)
        {
            if (tiles.TryGetValue(key, out var s)) return s;
            var p = new SpritePainter(128, 128);
            draw(p);
            s = new Sprite(p.ToTexture("reward_" + key));
            tiles[key] = s;
            return s;
        }
    }

    static readonly Color Paint = Color.FromHex("F2542D"), Glass = Color.FromHex("9FD8FF"), Tyre = Color.FromHex("26262E"),
        Rim = Color.FromHex("C7C7CC"), Hub = Color.FromHex("6E6E78"), Plate = Color.FromHex("3A8DFF");

    static Vector2 V(float x, float y) => new(x, y);

    // A side view of a sports car on a blue plate.
    static void Car(SpritePainter p)
    {
        p.Fill(RoundBox(V(64, 64), V(60, 60), 22), Plate);
        p.Fill(Polygon(V(14, 84), V(20, 66), V(42, 60), V(56, 44), V(86, 44), V(100, 60), V(114, 66), V(116, 84)), Paint);
        p.Fill(Polygon(V(48, 60), V(60, 49), V(72, 49), V(72, 60)), Glass);
        p.Fill(Polygon(V(77, 60), V(77, 49), V(84, 49), V(94, 60)), Glass);
        foreach (var x in new[] { 38f, 94f })
        {
            p.Fill(Circle(V(x, 86), 13), Tyre);
            p.Fill(Circle(V(x, 86), 6), Rim);
        }
    }

    static void WheelTile(SpritePainter p)
    {
        p.Fill(Circle(V(64, 64), 56), Tyre);
        p.Fill(Circle(V(64, 64), 34), Rim);
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            p.Fill(Capsule(V(64, 64), V(64 + 28 * MathF.Cos(a), 64 + 28 * MathF.Sin(a)), 5), Hub);
        }
        p.Fill(Circle(V(64, 64), 9), Hub);
    }

    // White so the image colour paints it; the ring stays light.
    static void Swatch(SpritePainter p)
    {
        p.Fill(RoundBox(V(64, 64), V(56, 56), 24), Color.white);
    }

    static void Wing(SpritePainter p)
    {
        p.Fill(RoundBox(V(64, 64), V(60, 60), 22), Plate);
        p.Fill(Polygon(V(14, 44), V(114, 38), V(118, 54), V(12, 58)), Paint);
        p.Fill(RoundBox(V(36, 76), V(6, 20), 3), Tyre);
        p.Fill(RoundBox(V(92, 76), V(6, 20), 3), Tyre);
    }
}
