using Splinerush.Engine.Rendering;

namespace Splinerush.Game.Flags;

/// <summary>Every country flag drawn once into one texture, with a sprite per lower-case country code.</summary>
public sealed class FlagsAtlas
{
    public const int FlagWidth = 48, FlagHeight = 32, Columns = 8;
    const int Pad = 1;

    readonly Dictionary<string, Sprite> byCode = new(StringComparer.Ordinal);
    public Texture2D texture { get; }
    /// <summary>Country codes in the order their sprites were drawn.</summary>
    public IReadOnlyList<string> codes { get; }
    public int spriteCount => byCode.Count;
    /// <summary>A chequered racing flag for a player whose country is not known: no country's, never drawn for a rival.</summary>
    public Sprite Chequered { get; private set; }

    FlagsAtlas(Texture2D texture, List<string> codes) { this.texture = texture; this.codes = codes; }

    /// <summary>The flag of a country code (any letter case), or null when the atlas has none.</summary>
    public Sprite GetSprite(string countryCode)
    {
        if (string.IsNullOrEmpty(countryCode)) return null;
        return byCode.TryGetValue(countryCode.ToLowerInvariant(), out var s) ? s : null;
    }

    /// <summary>The flag of <paramref name="countryCode"/>, or the chequered flag when the country is unknown or has none.</summary>
    public Sprite GetSpriteOrChequered(string countryCode) => GetSprite(countryCode) ?? Chequered;

    static void PaintChequer(Texture2D tex, int x0, int y0)
    {
        const int square = FlagHeight / 4;
        Engine.Color dark = Engine.Color.FromHex("1C1C28"), light = Engine.Color.white;
        for (int y = 0; y < FlagHeight; y++)
            for (int x = 0; x < FlagWidth; x++)
                tex.SetPixel(x0 + x, y0 + y, ((x / square + y / square) & 1) == 0 ? light : dark);
    }

    /// <summary>All flags, in <see cref="codes"/> order.</summary>
    public Sprite[] GetSprites() => codes.Select(c => byCode[c]).ToArray();

    /// <summary>Draw every design of <see cref="FlagsCatalogue"/>.</summary>
    public static FlagsAtlas Build() => Build(FlagsCatalogue.Designs);

    public static FlagsAtlas Build(IReadOnlyDictionary<string, string> designs)
    {
        var codes = designs.Keys.OrderBy(k => k, StringComparer.Ordinal).ToList();
        int cellW = FlagWidth + 2 * Pad, cellH = FlagHeight + 2 * Pad;
        // One cell more than the countries: the chequered flag's.
        int rows = Math.Max(1, (codes.Count + 1 + Columns - 1) / Columns);
        var tex = new Texture2D(Columns * cellW, rows * cellH, "Flags");
        var atlas = new FlagsAtlas(tex, codes);
        for (int i = 0; i < codes.Count; i++)
        {
            int x = (i % Columns) * cellW + Pad, y = (i / Columns) * cellH + Pad;
            FlagsPainter.Paint(designs[codes[i]], tex, x, y, FlagWidth, FlagHeight);
            atlas.byCode[codes[i]] = new Sprite(tex, x, y, FlagWidth, FlagHeight, "flag_" + codes[i]) { pixelsPerUnit = FlagHeight };
        }
        int cx = (codes.Count % Columns) * cellW + Pad, cy = (codes.Count / Columns) * cellH + Pad;
        PaintChequer(tex, cx, cy);
        atlas.Chequered = new Sprite(tex, cx, cy, FlagWidth, FlagHeight, "flag_chequered") { pixelsPerUnit = FlagHeight };
        tex.Apply();
        return atlas;
    }
}
