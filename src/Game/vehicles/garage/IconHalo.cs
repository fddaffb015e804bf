using Splinerush.Engine;
using Splinerush.Engine.Rendering;

namespace Splinerush.Game.Vehicles.Garage;

/// <summary>
/// A light silhouette a few pixels larger than an icon, drawn behind it so a black wheel or spoiler stays visible
/// on a dark tile. Made once per icon from its alpha.
/// </summary>
public static class IconHalo
{
    static readonly Dictionary<Sprite, Sprite> cache = new();

    public static Sprite Of(Sprite icon, int radius = 4)
    {
        if (icon?.texture == null) return null;
        lock (cache)
        {
            if (cache.TryGetValue(icon, out var made)) return made;
            return cache[icon] = Make(icon, radius);
        }
    }

    static Sprite Make(Sprite icon, int radius)
    {
        int w = icon.w, h = icon.h;
        radius = Math.Max(radius, Math.Max(w, h) / 36);
        var src = icon.texture;
        var alpha = new float[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                alpha[y * w + x] = src.GetPixel(icon.x + x, icon.y + y).a;
        // Grow the silhouette: the largest alpha along each row, then along each column (a square reach).
        var rows = new float[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float a = 0f;
                for (int xx = Math.Max(0, x - radius); xx <= Math.Min(w - 1, x + radius); xx++) a = MathF.Max(a, alpha[y * w + xx]);
                rows[y * w + x] = a;
            }
        var halo = new Texture2D(w, h, icon.name + "_halo");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float a = 0f;
                for (int yy = Math.Max(0, y - radius); yy <= Math.Min(h - 1, y + radius); yy++) a = MathF.Max(a, rows[yy * w + x]);
                halo.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        halo.Apply();
        return new Sprite(halo);
    }
}
