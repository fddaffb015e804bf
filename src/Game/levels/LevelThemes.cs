/*
 * Maps a theme name from a level to a full set of colours plus a recipe for its sky. A caller goes
 * through TryGet, which builds a fresh LevelTheme on each call, and later invokes the theme's sky
 * delegate to get a new SkyMaterial. Nothing made here is cached or shared, so changing one theme
 * or sky does not touch another. A new theme needs a name constant, an entry in All, a case in
 * TryGet and a sky method, and nothing but this code keeps those four in step.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Game.Session;

namespace Splinerush.Game.Levels;

/// <summary>The colours of one look: the sky and air, the ground, and the props' palette.</summary>
public sealed class LevelTheme
{
    /// <summary>
    /// The key the level uses, one of the constants in LevelThemes. It differs from the name inside
    /// the sky: the theme "night" carries a sky called "NightCity".
    /// </summary>
    public string name;
    /// <summary>
    /// A method to call, not a finished sky: TryGet only stores the reference, and each invocation
    /// creates a separate SkyMaterial.
    /// </summary>
    public Func<SkyMaterial> sky;
    /// <summary>
    /// Two close shades of the same ground; in each theme groundA is the lighter one, as foliage is
    /// lighter than foliageDark.
    /// </summary>
    public Color groundA, groundB;
    public Color foliage, foliageDark, trunk, rock, wall;
    /// <summary>Windows and lamps glow (drawn unlit).</summary>
    public bool litWindows;
    /// <summary>Ground this far from the road is sea (a coast); 0 = land everywhere.</summary>
    public float seaBeyond;
    /// <summary>
    /// Blue unless a theme says otherwise. These initialisers run before the object initialiser in
    /// TryGet, so Sunset keeps the blues while Volcano replaces them with lava orange.
    /// </summary>
    public Color sea = Color.FromHex("#2F8FD8"), seaDeep = Color.FromHex("#2A7BC4");
}

/// <summary>The themes a level may name.</summary>
public static class LevelThemes
{
    public const string Day = "day", Desert = "desert", Snow = "snow", Night = "night", Sunset = "sunset", Volcano = "volcano", Autumn = "autumn";
    /// <summary>
    /// Kept by hand beside the switch in TryGet: a name added here without a case there would be
    /// listed but not found.
    /// </summary>
    public static readonly string[] All = { Day, Desert, Snow, Night, Sunset, Volcano, Autumn };

    /// <summary>
    /// Matches the name exactly, case included: "snow" is found, "Snow" is not. A null or unknown
    /// name gives false and a null theme, so check the result before using the theme.
    /// </summary>
    public static bool TryGet(string name, out LevelTheme theme)
    {
        // Members a case leaves out keep their defaults: litWindows stays false and seaBeyond
        // stays 0, which means no sea. Only Night lights its windows, and only Sunset and Volcano
        // set a sea distance.
        theme = name switch
        {
            Day => new LevelTheme
            {
                name = Day, sky = DaySky,
                groundA = Color.FromHex("#5DCB3A"), groundB = Color.FromHex("#4FB832"),
                foliage = Color.FromHex("#2DB85A"), foliageDark = Color.FromHex("#1E9E4A"), trunk = Color.FromHex("#8B5A2B"),
                rock = Color.FromHex("#A7A9B4"), wall = Color.FromHex("#0A84FF"),
            },
            Desert => new LevelTheme
            {
                name = Desert, sky = DesertSky,
                groundA = Color.FromHex("#E9C27A"), groundB = Color.FromHex("#DDB268"),
                foliage = Color.FromHex("#4F9D3A"), foliageDark = Color.FromHex("#3C7F2C"), trunk = Color.FromHex("#9A6B3C"),
                rock = Color.FromHex("#C8744A"), wall = Color.FromHex("#FF9F0A"),
            },
            Snow => new LevelTheme
            {
                name = Snow, sky = SnowSky,
                groundA = Color.FromHex("#F4F8FC"), groundB = Color.FromHex("#E3ECF5"),
                foliage = Color.FromHex("#2E7D5B"), foliageDark = Color.FromHex("#22664A"), trunk = Color.FromHex("#6E4620"),
                rock = Color.FromHex("#9AA6B8"), wall = Color.FromHex("#FF453A"),
            },
            Night => new LevelTheme
            {
                name = Night, sky = NightSky, litWindows = true,
                groundA = Color.FromHex("#3A4150"), groundB = Color.FromHex("#343B49"),
                foliage = Color.FromHex("#2F8F5A"), foliageDark = Color.FromHex("#226B44"), trunk = Color.FromHex("#5E4126"),
                rock = Color.FromHex("#7C8494"), wall = Color.FromHex("#AF52DE"),
            },
            Sunset => new LevelTheme
            {
                name = Sunset, sky = SunsetSky, seaBeyond = 120f,
                groundA = Color.FromHex("#F0D49A"), groundB = Color.FromHex("#E6C588"),
                foliage = Color.FromHex("#3FAE5A"), foliageDark = Color.FromHex("#2F8C47"), trunk = Color.FromHex("#8B5A2B"),
                rock = Color.FromHex("#B98B6E"), wall = Color.FromHex("#FF2D92"),
            },
            // A volcano at dusk: dark ash, black rock, lava where the sea would be.
            Volcano => new LevelTheme
            {
                name = Volcano, sky = VolcanoSky, seaBeyond = 140f, sea = Color.FromHex("#FF5A1F"), seaDeep = Color.FromHex("#E0400E"),
                groundA = Color.FromHex("#4A3C38"), groundB = Color.FromHex("#41342F"),
                foliage = Color.FromHex("#6E7B3A"), foliageDark = Color.FromHex("#55602C"), trunk = Color.FromHex("#3A2A20"),
                rock = Color.FromHex("#2E2626"), wall = Color.FromHex("#FF453A"),
            },
            // An autumn forest: gold grass, orange and red leaves.
            Autumn => new LevelTheme
            {
                name = Autumn, sky = AutumnSky,
                groundA = Color.FromHex("#A9B24A"), groundB = Color.FromHex("#9AA442"),
                foliage = Color.FromHex("#EE7A2A"), foliageDark = Color.FromHex("#C9481E"), trunk = Color.FromHex("#6B4423"),
                rock = Color.FromHex("#9E968C"), wall = Color.FromHex("#FF9F0A"),
            },
            _ => null,
        };
        return theme != null;
    }

    /// <summary>
    /// Sets nothing but the name, so the day look is whatever SkyMaterial starts with; changing
    /// those defaults changes this sky, and also the values the other skies leave unset.
    /// </summary>
    public static SkyMaterial DaySky() => new() { name = "Day" };

    /// <summary>
    /// The sun direction has a negative Y, so it points from the sun down to the ground.
    /// Normalising keeps its length at 1: (-0.2, -1, 0.3) has length about 1.06, which puts the sun
    /// some 70 degrees up.
    /// </summary>
    public static SkyMaterial DesertSky() => new()
    {
        name = "Desert",
        top = Color.FromHex("#3A8EEA"), horizon = Color.FromHex("#F3E2B8"), bottom = Color.FromHex("#E2C48E"),
        fog = Color.FromHex("#F1DDB0"), fogStart = 120f, fogEnd = 520f,
        ambient = new Color(0.66f, 0.6f, 0.52f), sunColor = new Color(1f, 0.95f, 0.82f), sunIntensity = 1.1f,
        sunDirection = Vector3.Normalize(new Vector3(-0.2f, -1f, 0.3f)), cloudCover = 0.1f,
    };

    /// <summary>
    /// Has the nearest fog of the skies that set one, from 70 to 380, in a colour close to the
    /// horizon's so that distant ground fades into the sky. No sunDirection is given, so
    /// SkyMaterial's own applies.
    /// </summary>
    public static SkyMaterial SnowSky() => new()
    {
        name = "Snow",
        top = Color.FromHex("#6FA8DC"), horizon = Color.FromHex("#E8F1FA"), bottom = Color.FromHex("#D5E3F0"),
        fog = Color.FromHex("#E4EDF6"), fogStart = 70f, fogEnd = 380f,
        ambient = new Color(0.68f, 0.72f, 0.8f), sunColor = new Color(0.95f, 0.97f, 1f), sunIntensity = 0.85f,
        cloudCover = 0.7f,
    };

    /// <summary>
    /// Still lit well enough to drive by: the sun acts as a bluish moon at 0.55, and the ambient
    /// light leans to blue.
    /// </summary>
    public static SkyMaterial NightSky() => new()
    {
        name = "NightCity",
        top = Color.FromHex("#0B1030"), horizon = Color.FromHex("#3B2F6B"), bottom = Color.FromHex("#1A1B33"),
        fog = Color.FromHex("#2A2850"), fogStart = 90f, fogEnd = 420f,
        ambient = new Color(0.45f, 0.45f, 0.62f), sunColor = new Color(0.75f, 0.8f, 1f), sunIntensity = 0.55f,
        sunDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)), cloudCover = 0.15f,
    };

    /// <summary>
    /// A low sun, about 26 degrees up: (-0.3, -0.5, 1) normalises to a Y of about -0.43. The orange
    /// horizon and brownish fog go with the lava-coloured sea of the theme.
    /// </summary>
    public static SkyMaterial VolcanoSky() => new()
    {
        name = "VolcanoDusk",
        top = Color.FromHex("#24173D"), horizon = Color.FromHex("#FF6A3D"), bottom = Color.FromHex("#6A2A24"),
        fog = Color.FromHex("#8A4432"), fogStart = 90f, fogEnd = 430f,
        ambient = new Color(0.6f, 0.45f, 0.42f), sunColor = new Color(1f, 0.6f, 0.38f), sunIntensity = 0.9f,
        sunDirection = Vector3.Normalize(new Vector3(-0.3f, -0.5f, 1f)), cloudCover = 0.55f,
    };

    public static SkyMaterial AutumnSky() => new()
    {
        name = "Autumn",
        top = Color.FromHex("#4B88D6"), horizon = Color.FromHex("#F7DDB4"), bottom = Color.FromHex("#D2B083"),
        fog = Color.FromHex("#F0DCBC"), fogStart = 90f, fogEnd = 460f,
        ambient = new Color(0.66f, 0.6f, 0.54f), sunColor = new Color(1f, 0.9f, 0.72f), sunIntensity = 1f,
        sunDirection = Vector3.Normalize(new Vector3(-0.5f, -0.8f, 0.5f)), cloudCover = 0.4f,
    };

    /// <summary>
    /// The lowest sun of the skies that set a direction, about 24 degrees up, since Y comes to
    /// about -0.40 after normalising. Raising the Y part relative to the other two lifts it.
    /// </summary>
    public static SkyMaterial SunsetSky() => new()
    {
        name = "SunsetCoast",
        top = Color.FromHex("#3D4FA8"), horizon = Color.FromHex("#FFB36B"), bottom = Color.FromHex("#F28C5B"),
        fog = Color.FromHex("#F6B98A"), fogStart = 100f, fogEnd = 480f,
        ambient = new Color(0.68f, 0.55f, 0.55f), sunColor = new Color(1f, 0.78f, 0.55f), sunIntensity = 1f,
        sunDirection = Vector3.Normalize(new Vector3(0.2f, -0.45f, 1f)), cloudCover = 0.35f,
    };
}
