/*
 * Turns one scenery prop into triangles, appended to two mesh builders: one shaded, one for parts
 * that glow. Add works out where the prop stands, sets that placement on both builders, picks a
 * look from the position, draws the kind's shapes in local coordinates with the ground at height
 * 0, and finally resets both transforms. MostTriangles runs Add on scratch builders to learn the
 * worst case for a kind, so its figure follows the shapes without a separate table. The only
 * shared mutable state is that method's cache, which it guards with a lock.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Game.Race;

namespace Splinerush.Game.Levels;

/// <summary>Low-poly scenery by kind. Glowing parts (lit windows, lamp heads at night) go to their own unlit builder.</summary>
public static class PropMeshes
{
    static readonly Color Bark = Color.FromHex("#8B5A2B"), Snow = Color.FromHex("#FAFCFF"), Carrot = Color.FromHex("#FF8A1F");
    static readonly Color Coal = Color.FromHex("#22242A"), Steel = Color.FromHex("#8E939E"), DarkGlass = Color.FromHex("#2B3A55");
    static readonly Color WindowGlow = Color.FromHex("#FFD66B"), LampGlow = Color.FromHex("#FFF1B8");
    /// <summary>
    /// Indexed directly by variant, which runs from 0 to 4, so this needs at least five entries;
    /// the same holds for FlagColours.
    /// </summary>
    static readonly Color[] Facades = { Color.FromHex("#E9E4D8"), Color.FromHex("#7FA7D9"), Color.FromHex("#D98C6A"), Color.FromHex("#9AA3B5"), Color.FromHex("#C7B58E") };
    /// <summary>
    /// Four entries against five variants, so Building wraps the index: variant 4 takes the first
    /// colour again.
    /// </summary>
    static readonly Color[] NightFacades = { Color.FromHex("#3C4560"), Color.FromHex("#4A3F66"), Color.FromHex("#2F4B5E"), Color.FromHex("#55506A") };
    static readonly Color[] FlagColours = { Color.FromHex("#FF453A"), Color.FromHex("#0A84FF"), Color.FromHex("#FFD60A"), Color.FromHex("#34C759"), Color.FromHex("#AF52DE") };

    /// <summary>Triangles of one pile box.</summary>
    public const int BoxTriangles = 12;

    /// <summary>The most triangles one prop of the kind can have (over its variants and themes), for the level's triangle cap.</summary>
    public static int MostTriangles(string kind)
    {
        // Held through the measuring as well, so a second thread asking for the same kind waits
        // and then finds the stored result.
        lock (mostTriangles)
        {
            // An unknown or null kind costs nothing and is not cached, so made-up names cannot
            // grow the dictionary.
            if (kind == null || Array.IndexOf(PropKinds.All, kind) < 0) return 0;
            // On a miss this also sets n to 0, which is the starting value for the maximum below.
            if (mostTriangles.TryGetValue(kind, out int n)) return n;
            foreach (var name in LevelThemes.All)
            {
                if (!LevelThemes.TryGet(name, out var theme)) continue;
                // A theme is all Add needs here: the test prop has no road anchor, so the splines
                // and laterals are never touched.
                var level = new LevelBuild { theme = theme };
                // Must cover the same range as the modulo in Add. Heights and shapes depend on the
                // variant: a tower's box and panes come to 252 triangles at variant 0 (40 high, 10
                // floors) but 492 at variant 4 (76 high, 20 floors).
                for (int variant = 0; variant < 5; variant++)
                {
                    var lit = new MeshBuilder();
                    var glow = new MeshBuilder();
                    // variant = |x · 7.3| mod 5
                    Add(lit, glow, new PropDef { kind = kind, position = new Vector3((variant + 0.5f) / 7.3f, 0f, 0f) }, level);
                    n = Math.Max(n, lit.TriangleCount + glow.TriangleCount);
                }
            }
            mostTriangles[kind] = n;
            return n;
        }
    }
    /// <summary>
    /// Results by kind, also serving as the lock object. They depend on no particular level, so
    /// they stay valid once stored.
    /// </summary>
    static readonly Dictionary<string, int> mostTriangles = new();

    /// <summary>
    /// Appends the prop to both builders, whose previous transforms are overwritten and end as
    /// identity. The level must have a theme; its road is consulted only when the prop is anchored
    /// to it.
    /// </summary>
    public static void Add(MeshBuilder lit, MeshBuilder glow, PropDef p, LevelBuild level)
    {
        var theme = level.theme;
        Quaternion rot = Mathf.AngleAxis(p.yaw, Mathf.Up);
        Vector3 pos = p.position;
        float archWidth = 0f;
        if (p.at != null)
        {
            // An anchored prop takes both place and heading from the road, so its own position and
            // yaw are ignored.
            var m = level.Resolve(p.at, "prop");
            pos = level.SurfaceAt(m);
            rot = m.rotation;
            var lat = level.laterals[m.spline];
            // Full width between pillar centres, with 1 to spare on each side. An arc of radius 8
            // gives 18, so the pillars stand 9 out and their inner faces, 0.6 closer, still clear
            // the radius.
            archWidth = lat.IsArc ? lat.radius * 2f + 2f : (lat.maxOffset + RoadProfile.BandMargin + RoadProfile.KerbWidth) * 2f + 2f;
        }
        var scale = new Vector3(p.scale);
        lit.Place(pos, rot, scale);
        glow.Place(pos, rot, scale);
        // Derived from the final position, so the same prop looks the same on every build and
        // neighbours differ. It has to come after the anchor is resolved. At x = 10, z = 0 the
        // product is 73, giving variant 3.
        int variant = (int)(MathF.Abs(pos.X * 7.3f + pos.Z * 3.1f)) % 5;
        // A kind with no case adds no triangles, yet the transforms are still reset below.
        switch (p.kind)
        {
            case PropKinds.Tree:
                lit.Frustum(new Vector3(0, 1.1f, 0), Mathf.Up, 0.45f, 0.32f, 2.2f, 6, theme.trunk, theme.trunk);
                if (variant < 2) lit.Icosphere(new Vector3(0, 3.8f, 0), 2.3f, 0, variant == 0 ? theme.foliage : theme.foliageDark);
                else
                {
                    lit.Cone(new Vector3(0, 1.8f, 0), Mathf.Up, 2.6f, 3.6f, 7, theme.foliageDark);
                    lit.Cone(new Vector3(0, 3.6f, 0), Mathf.Up, 2.0f, 3.2f, 7, theme.foliage);
                }
                break;
            case PropKinds.Pine:
                lit.Frustum(new Vector3(0, 0.8f, 0), Mathf.Up, 0.35f, 0.28f, 1.6f, 6, theme.trunk, theme.trunk);
                lit.Cone(new Vector3(0, 1.4f, 0), Mathf.Up, 2.4f, 3.4f, 7, theme.foliageDark);
                lit.Cone(new Vector3(0, 3.4f, 0), Mathf.Up, 1.9f, 3.0f, 7, theme.foliage);
                lit.Cone(new Vector3(0, 5.2f, 0), Mathf.Up, 1.3f, 2.6f, 7, theme.name == LevelThemes.Snow ? Snow : theme.foliage);
                break;
            case PropKinds.Palm:
                // Five stacked segments, each 1.5 tall and centred 1.5 above the last, so their
                // ends meet; each shifts 0.12 sideways and narrows, which makes the trunk lean and
                // taper.
                for (int i = 0; i < 5; i++)
                    lit.Frustum(new Vector3(0.12f * i, 0.8f + i * 1.5f, 0), Mathf.Up, 0.34f - i * 0.03f, 0.3f - i * 0.03f, 1.5f, 6, Bark, Bark);
                for (int i = 0; i < 6; i++)
                {
                    float a = i * 60f * Mathf.Deg2Rad;
                    var dir = new Vector3(MathF.Cos(a), -0.35f, MathF.Sin(a));
                    lit.Cone(new Vector3(0.6f, 8.2f, 0), dir, 0.55f, 3.6f, 4, i % 2 == 0 ? theme.foliage : theme.foliageDark);
                }
                break;
            case PropKinds.Bush:
                lit.Icosphere(new Vector3(0, 0.6f, 0), 1.1f, 0, variant % 2 == 0 ? theme.foliage : theme.foliageDark);
                break;
            case PropKinds.Rock:
                lit.Icosphere(new Vector3(0, 0.5f, 0), 1.4f, 0, theme.rock);
                lit.Icosphere(new Vector3(1.1f, 0.3f, 0.6f), 0.8f, 0, Color.Lerp(theme.rock, Color.black, 0.12f));
                break;
            case PropKinds.Cactus:
                var cactus = Color.FromHex("#3FA34D");
                lit.Cylinder(new Vector3(0, 2.2f, 0), Mathf.Up, 0.45f, 4.4f, 7, cactus, cactus);
                lit.Cylinder(new Vector3(0.9f, 2.0f, 0), Mathf.Right, 0.3f, 1.4f, 6, cactus, cactus);
                lit.Cylinder(new Vector3(1.45f, 2.8f, 0), Mathf.Up, 0.3f, 1.6f, 6, cactus, cactus);
                lit.Cylinder(new Vector3(-0.8f, 2.6f, 0), Mathf.Right, 0.28f, 1.2f, 6, cactus, cactus);
                lit.Cylinder(new Vector3(-1.3f, 3.2f, 0), Mathf.Up, 0.28f, 1.3f, 6, cactus, cactus);
                break;
            case PropKinds.SnowmanFigure:
                Snowman(lit, Vector3.Zero);
                break;
            case PropKinds.Building:
                Building(lit, glow, theme, variant, 14f + variant * 7f);
                break;
            case PropKinds.Tower:
                Building(lit, glow, theme, variant, 40f + variant * 9f);
                break;
            case PropKinds.Hut:
                lit.Box(new Vector3(0, 1.6f, 0), new Vector3(6f, 3.2f, 5f), Facades[variant], Facades[variant]);
                // Placed again with an extra 45 degree turn so the four-sided roof lines up with
                // the walls. The walls must be added before this, or they would turn too.
                lit.Place(pos, rot * Mathf.AngleAxis(45f, Mathf.Up), scale);
                lit.Cone(new Vector3(0, 3.2f, 0), Mathf.Up, 4.8f, 2.6f, 4, theme.name == LevelThemes.Snow ? Snow : Color.FromHex("#C0392B"));
                break;
            case PropKinds.Mesa:
                lit.Frustum(new Vector3(0, 9f, 0), Mathf.Up, 26f, 18f, 18f, 7, theme.rock, Color.Lerp(theme.rock, Color.white, 0.15f));
                lit.Frustum(new Vector3(8f, 4f, 10f), Mathf.Up, 12f, 9f, 8f, 6, Color.Lerp(theme.rock, Color.black, 0.1f), theme.rock);
                break;
            case PropKinds.Lamp:
                lit.Cylinder(new Vector3(0, 3.5f, 0), Mathf.Up, 0.14f, 7f, 6, Steel, Steel);
                lit.Box(new Vector3(0.7f, 7f, 0), new Vector3(1.6f, 0.16f, 0.16f), Steel);
                (theme.litWindows ? glow : lit).Box(new Vector3(1.35f, 6.8f, 0), new Vector3(0.7f, 0.25f, 0.45f), theme.litWindows ? LampGlow : Color.FromHex("#F2F2F2"));
                break;
            case PropKinds.Flag:
                lit.Cylinder(new Vector3(0, 4f, 0), Mathf.Up, 0.1f, 8f, 6, Steel, Steel);
                lit.Box(new Vector3(1.3f, 7f, 0), new Vector3(2.6f, 1.6f, 0.06f), FlagColours[variant]);
                break;
            case PropKinds.Billboard:
                lit.Box(new Vector3(-3f, 3f, 0), new Vector3(0.4f, 6f, 0.4f), Steel);
                lit.Box(new Vector3(3f, 3f, 0), new Vector3(0.4f, 6f, 0.4f), Steel);
                (theme.litWindows ? glow : lit).Box(new Vector3(0, 6.5f, 0), new Vector3(9f, 4f, 0.3f), FlagColours[variant]);
                break;
            case PropKinds.Arch:
                // Zero means the arch is not anchored to a road, and a half-width of 9 is used
                // instead.
                float w = archWidth > 0f ? archWidth / 2f : 9f;
                var pillar = theme.wall;
                lit.Box(new Vector3(-w, 4f, 0), new Vector3(1.2f, 8f, 1.2f), pillar);
                lit.Box(new Vector3(w, 4f, 0), new Vector3(1.2f, 8f, 1.2f), pillar);
                lit.Box(new Vector3(0, 8.6f, 0), new Vector3(w * 2f + 1.6f, 1.6f, 0.9f), Color.FromHex("#FFD60A"));
                break;
        }
        // Leaves the builders neutral, so shapes added afterwards in world coordinates are not
        // moved by this prop's placement.
        lit.transform = Matrix4x4.Identity;
        glow.transform = Matrix4x4.Identity;
    }

    /// <summary>
    /// Drawn relative to the given point under whatever transform the builder holds, with the face
    /// towards +Z.
    /// </summary>
    public static void Snowman(MeshBuilder b, Vector3 at)
    {
        b.Icosphere(at + new Vector3(0, 1.0f, 0), 1.05f, 1, Snow);
        b.Icosphere(at + new Vector3(0, 2.5f, 0), 0.75f, 1, Snow);
        b.Icosphere(at + new Vector3(0, 3.6f, 0), 0.5f, 1, Snow);
        b.Cone(at + new Vector3(0, 3.6f, 0.45f), Vector3.UnitZ, 0.1f, 0.5f, 5, Carrot);
        b.Box(at + new Vector3(-0.18f, 3.75f, 0.44f), new Vector3(0.1f, 0.1f, 0.05f), Coal);
        b.Box(at + new Vector3(0.18f, 3.75f, 0.44f), new Vector3(0.1f, 0.1f, 0.05f), Coal);
        b.Frustum(at + new Vector3(0, 4.25f, 0), Mathf.Up, 0.42f, 0.42f, 0.5f, 8, Coal, Coal);
    }

    static void Building(MeshBuilder lit, MeshBuilder glow, LevelTheme theme, int variant, float height)
    {
        const float width = 12f, depth = 12f;
        var facade = theme.litWindows ? NightFacades[variant % NightFacades.Length] : Facades[variant];
        lit.Box(new Vector3(0, height * 0.5f, 0), new Vector3(width, height, depth), facade, Color.Lerp(facade, Color.black, 0.2f));
        var windows = theme.litWindows ? glow : lit;
        // One floor fewer than fits, which keeps panes below the roof: height 14 gives 3 floors,
        // with the top pane ending at 10.8.
        int floors = (int)(height / 3.5f) - 1;
        for (int f = 0; f < floors; f++)
            for (int c = 0; c < 3; c++)
            {
                // Not every window is lit: a fixed pattern per floor and column.
                bool on = !theme.litWindows || ((f * 7 + c * 3 + variant) % 4 != 0);
                var col = on ? (theme.litWindows ? WindowGlow : DarkGlass) : Color.FromHex("#1A2030");
                // Unlit panes go to the shaded builder even at night, so they do not glow.
                var target = on ? windows : lit;
                float y = 3f + f * 3.5f, x = -3.6f + c * 3.6f;
                // One flat quad a hair in front of each face: lit windows are many, so they stay cheap.
                float hx = 0.9f, hy = 0.8f, d = depth * 0.5f + 0.04f, w = width * 0.5f + 0.04f;
                // Corner order differs per face so that each quad's winding points outwards. The
                // side faces reuse x as their z offset, which works because width and depth are
                // equal.
                target.Quad(new Vector3(x - hx, y - hy, d), new Vector3(x + hx, y - hy, d), new Vector3(x + hx, y + hy, d), new Vector3(x - hx, y + hy, d), col);
                target.Quad(new Vector3(x + hx, y - hy, -d), new Vector3(x - hx, y - hy, -d), new Vector3(x - hx, y + hy, -d), new Vector3(x + hx, y + hy, -d), col);
                target.Quad(new Vector3(w, y - hy, x + hx), new Vector3(w, y - hy, x - hx), new Vector3(w, y + hy, x - hx), new Vector3(w, y + hy, x + hx), col);
                target.Quad(new Vector3(-w, y - hy, x - hx), new Vector3(-w, y - hy, x + hx), new Vector3(-w, y + hy, x + hx), new Vector3(-w, y + hy, x - hx), col);
            }
    }
}
