/*
 * Turns catalogue entries (bodies, wheels, spoilers, colours) into sprites and keeps them in one
 * dictionary keyed by kind and name. Body, Wheel, Spoiler and Colour hand Cached a paint callback,
 * and Cached returns a sprite whose texture is filled when it is first needed. ForId splits a
 * short id with TryParseId and calls the method that matches its prefix. AddBody and AddWheels
 * hold the placing of car meshes, so other callers in the assembly can draw a whole car the same
 * way.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;

namespace Splinerush.Game.Vehicles;

/// <summary>
/// Garage and reward pictures of the catalogue parts, painted from the same meshes the cars are built from,
/// once per id. Screens that only have an id ("bd_7", "w_2", "c_4", "sp_3") look the picture up by it.
/// </summary>
public static class CarIcons
{
    public const int BodyWidth = 192, BodyHeight = 128, PartSize = 128;
    /// <summary>The paint the body pictures show.</summary>
    public static readonly Color IconPaint = Color.FromHex("#F2542D");

    /// <summary>
    /// Read and filled under gate. Keys start with the kind, so a wheel and a spoiler of the same
    /// name keep separate pictures. Nothing here removes an entry.
    /// </summary>
    static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);
    static readonly object gate = new();

    /// <summary>
    /// The size given to Cached and the size given to Paint must agree, because Cached copies the
    /// pixels across as one flat run. Two bodies with the same name share the first one's picture.
    /// </summary>
    public static Sprite Body(VehicleBodyData data) => Cached("body:" + data.name, "Icon_" + data.name, BodyWidth, BodyHeight, () =>
    {
        var meshes = CarMeshes.Body(data);
        var painter = new IconPainter();
        AddBody(painter, meshes, IconPaint, Matrix4x4.Identity);
        var wheel = DefaultWheel(data.shape?.wheelRadius ?? 0.34f);
        AddWheels(painter, meshes, wheel, Matrix4x4.Identity);
        return painter.Paint(BodyWidth, BodyHeight, new Vector3(0.95f, -0.45f, -1.2f), "Icon_" + data.name);
    });

    public static Sprite Wheel(WheelData data) => Cached("wheel:" + data.name, "Icon_" + data.name, PartSize, PartSize, () =>
    {
        var w = CarMeshes.Wheel(data);
        var painter = new IconPainter();
        painter.Add(w.rim, Matrix4x4.Identity, Color.white).Add(w.tyre, Matrix4x4.Identity, Color.white);
        return painter.Paint(PartSize, PartSize, new Vector3(-1f, -0.15f, -0.45f), "Icon_" + data.name, 0.06f);
    });

    public static Sprite Spoiler(SpoilerData data) => Cached("spoiler:" + data.name, "Icon_" + data.name, PartSize, PartSize, () =>
    {
        var mesh = CarMeshes.Spoiler(data);
        // A spoiler entry can come without a mesh; it then gets the crossed ring instead of a
        // rendering.
        if (mesh == null) return NoneIcon("Icon_" + data.name);
        return new IconPainter().Add(mesh, Matrix4x4.Identity, Color.white)
            .Paint(PartSize, PartSize, new Vector3(0.8f, -0.75f, 1.1f), "Icon_" + data.name, 0.1f);
    });

    /// <summary>A round swatch of the colour with a light ring.</summary>
    public static Sprite Colour(ColorData data) => Cached("colour:" + data.name + data.color, "Icon_" + data.name, PartSize, PartSize, () =>
    {
        var tex = new Texture2D(PartSize, PartSize, "Icon_" + data.name);
        // With PartSize 128 the radius r is 53.76 and the centre c is 63.5, midway between pixels
        // 63 and 64, so the disc is symmetric.
        float r = PartSize * 0.42f, c = PartSize * 0.5f - 0.5f;
        for (int y = 0; y < PartSize; y++)
            for (int x = 0; x < PartSize; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                // Full cover up to d = 56.76, then a fade to nothing over one pixel, which smooths
                // the outer edge.
                float a = Math.Clamp(r + 4f - d, 0f, 1f);
                if (a <= 0f) continue;
                // From d = 52.76 outwards the pixel is white, which makes the ring. Inside, up to
                // a quarter of white is mixed in: 0.1 at the centre, more towards low y.
                var col = d > r - 1f ? Color.white : Color.Lerp(data.color, Color.white, Math.Clamp((c - y) / PartSize * 0.5f - d / r * 0.1f + 0.1f, 0f, 0.25f));
                col.a = a;
                tex.SetPixel(x, y, col);
            }
        tex.Apply();
        return tex;
    });

    /// <summary>The picture of a catalogue id: "bd_N", "w_N", "c_N" or "sp_N" looks up entry N of the shipped catalogue.</summary>
    public static Sprite ForId(string id, VehicleCatalogue catalogue = null)
    {
        catalogue ??= VehicleCatalogue.Default;
        if (!TryParseId(id, out var prefix, out int n)) return null;
        var db = catalogue.dataBase;
        // TryParseId lets through digits alone, so n is not negative and the upper bound is the
        // one check needed. An index past the end of its list gives null.
        return prefix switch
        {
            "bd_" when n < db.vehicleBodyDatas.Count => Body(db.vehicleBodyDatas[n]),
            "w_" when n < db.wheelDatas.Count => Wheel(db.wheelDatas[n]),
            "c_" when n < db.colorDatas.Count => Colour(db.colorDatas[n]),
            "sp_" when n < catalogue.spoilers.Length => Spoiler(catalogue.spoilers[n]),
            _ => null,
        };
    }

    /// <summary>Splits "bd_12" into "bd_" and 12; false for anything else.</summary>
    public static bool TryParseId(string id, out string prefix, out int index)
    {
        prefix = null; index = -1;
        if (string.IsNullOrEmpty(id)) return false;
        int cut = id.IndexOf('_');
        // Refuses ids with nothing before or after the underscore, such as "_7" or "bd_".
        if (cut <= 0 || cut == id.Length - 1) return false;
        // NumberStyles.None takes no sign, spaces or separators, so "bd_-1" fails here.
        if (!int.TryParse(id.AsSpan(cut + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out index)) return false;
        prefix = id[..(cut + 1)];
        // An unknown prefix such as "xx_" is still written to the out parameter, so callers must
        // go by the return value.
        return prefix is "bd_" or "w_" or "c_" or "sp_";
    }

    // ---- shared with the showcase ----

    internal static void AddBody(IconPainter painter, BodyMeshes meshes, Color paint, Matrix4x4 placement)
    {
        painter.Add(meshes.paint, placement, paint).Add(meshes.paintUpper, placement, paint).Add(meshes.paintTrim, placement, paint)
            .Add(meshes.details, placement, Color.white).Add(meshes.lights, placement, Color.white, unlit: true);
    }

    internal static void AddWheels(IconPainter painter, BodyMeshes body, WheelMeshes wheel, Matrix4x4 placement)
    {
        foreach (var p in new[] { body.wheelPointFront, body.wheelPointRear })
            foreach (float side in new[] { 1f, -1f })
            {
                // The body gives one point per axle; side flips its x to get the wheel opposite.
                // The height comes from the wheel's own radius, so a wheel of that radius stands
                // on y = 0.
                var at = new Vector3(p.X * side, wheel.radius, p.Z);
                // The wheel is moved to its hub first and then placed with the car; swapping the
                // factors would leave the hub offset unturned by a rotated placement.
                var m = Matrix4x4.CreateTranslation(at) * placement;
                painter.Add(wheel.rim, m, Color.white).Add(wheel.tyre, m, Color.white);
            }
    }

    static WheelMeshes DefaultWheel(float radius)
    {
        var w = VehicleCatalogue.Default.dataBase.wheelDatas;
        var data = w.Count > 0 ? w[0] : new WheelData { name = "w_icon" };
        return CarMeshes.Wheel(data);
    }

    static Texture2D NoneIcon(string name)
    {
        var tex = new Texture2D(PartSize, PartSize, name);
        float c = PartSize * 0.5f - 0.5f, r = PartSize * 0.36f, t = PartSize * 0.06f;
        var grey = Color.FromHex("#8E8E93");
        for (int y = 0; y < PartSize; y++)
            for (int x = 0; x < PartSize; x++)
            {
                float dx = x - c, dy = y - c;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float ring = MathF.Abs(d - r);
                // Distance from the pixel to the diagonal dx = dy, counted only inside the ring so
                // the slash does not stick out.
                float slash = MathF.Abs(dx - dy) / MathF.Sqrt(2f);
                float dist = MathF.Min(ring, d < r ? slash : float.MaxValue);
                // t is 7.68, so a stroke is solid up to 3.34 from its middle line and gone at
                // 4.34.
                float a = Math.Clamp(t * 0.5f + 0.5f - dist, 0f, 1f);
                if (a <= 0f) continue;
                var col = grey; col.a = a;
                tex.SetPixel(x, y, col);
            }
        tex.Apply();
        return tex;
    }

    /// <summary>The picture of <paramref name="key"/>, painted when it is first drawn or read: the catalogue hands out
    /// every icon at start-up, but most are only seen in the garage.</summary>
    static Sprite Cached(string key, string name, int width, int height, Func<Texture2D> paint)
    {
        // Lookup and insertion share one lock, so two threads asking for the same key get the same
        // sprite.
        lock (gate)
        {
            if (cache.TryGetValue(key, out var s)) return s;
            var tex = Texture2D.PaintedOnFirstUse(width, height, name, t =>
            {
                var painted = paint();
                // The shorter length bounds the copy, so it cannot run past either array.
                Buffer.BlockCopy(painted.pixels, 0, t.pixels, 0, Math.Min(painted.pixels.Length, t.pixels.Length));
            });
            s = new Sprite(tex, tex.name);
            cache[key] = s;
            return s;
        }
    }
}
