using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Game.Race;

namespace Splinerush.Game.Vehicles.Garage;

/// <summary>
/// The templates the preview shows: the catalogue's own when it has them, otherwise a display copy built
/// here and kept, so the garage can show every part even where the race cars are not built from templates.
/// </summary>
public static class PreviewTemplates
{
    static readonly Dictionary<VehicleBodyData, VehicleBody> bodies = new();
    static readonly Dictionary<WheelData, WheelSuspension> wheels = new();

    public static VehicleBody Body(VehicleBodyData data)
    {
        if (data == null) return null;
        if (Usable(data.vehicleBody)) return data.vehicleBody;
        if (bodies.TryGetValue(data, out var kept) && Usable(kept)) return kept;
        return bodies[data] = CarTemplates.BuildBody(data);
    }

    public static WheelSuspension Wheel(WheelData data)
    {
        if (data == null) return null;
        if (Usable(data.wheel)) return data.wheel;
        if (wheels.TryGetValue(data, out var kept) && Usable(kept)) return kept;
        return wheels[data] = CarTemplates.BuildWheel(data);
    }

    /// <summary>Pictures for every part and the spoilers' templates, where the catalogue lacks them.</summary>
    public static void PrepareCatalogue(VehicleDataBase db, SpoilerData[] spoilers)
    {
        foreach (var b in db.vehicleBodyDatas) if (b != null) b.iconSprite ??= CarIcons.Body(b);
        foreach (var w in db.wheelDatas) if (w != null) w.iconSprite ??= CarIcons.Wheel(w);
        foreach (var c in db.colorDatas) if (c != null) c.iconSprite ??= CarIcons.Colour(c);
        if (spoilers == null) return;
        foreach (var s in spoilers)
        {
            if (s == null) continue;
            if (!s.none && !s.spoilerTemplate.Alive()) s.spoilerTemplate = CarTemplates.BuildSpoiler(s);
            s.iconSprite ??= CarIcons.Spoiler(s);
        }
    }

    static bool Usable(Component c) => c.Alive();
}

/// <summary>The square target the preview camera draws into for the garage and upgrade screens.</summary>
public static class PreviewTextures
{
    /// <summary>720 pixels on screens at most 720 wide, 1024 otherwise, with a 16-bit depth buffer.</summary>
    public static int SizeFor(int screenWidth) => screenWidth <= 720 ? 720 : 1024;

    public static RenderTexture Make(string name)
    {
        int size = SizeFor(Screen.width);
        return new RenderTexture(size, size, 16, name);
    }
}
