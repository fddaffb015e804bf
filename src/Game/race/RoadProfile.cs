using System.Numerics;

namespace Splinerush.Game.Race;

/// <summary>What a stretch of the cross-section is, for its colour.</summary>
public enum RoadSurfaceKind { Asphalt, Kerb, Side }

/// <summary>
/// The cross-section of a road in the road's frame (x right, y up), ordered left to right so that the
/// driving side is on the left of each span's direction: normal = (−dy, dx).
/// </summary>
public static class RoadProfile
{
    /// <summary>Surface beyond <c>maxOffset</c> so a car at the edge of its band still has all wheels on the road.</summary>
    public const float BandMargin = 1.5f;
    public const float KerbWidth = 1.0f;
    public const float KerbHeight = 0.12f;
    /// <summary>Extra arc beyond the band on half-pipes, so the car's outer wheels stay on the surface.</summary>
    public const float ArcMargin = 2.5f;
    const float ArcStepDegrees = 7.5f;

    /// <summary>
    /// Fills <paramref name="points"/> with the driving surface (and <paramref name="kinds"/> with one entry per span).
    /// Returns true when the profile is a closed ring (a full tube).
    /// </summary>
    public static bool Build(RoadLateral lateral, List<Vector2> points, List<RoadSurfaceKind> kinds)
    {
        points.Clear(); kinds.Clear();
        float maxOffset = MathF.Max(lateral?.maxOffset ?? 0f, 0f);
        if (lateral != null && lateral.IsArc)
        {
            float r = lateral.radius;
            float half = (maxOffset + ArcMargin) / r;
            bool tube = half >= MathF.PI - 0.05f;
            if (tube) half = MathF.PI;
            int spans = Math.Max(8, (int)MathF.Ceiling(2f * half / (ArcStepDegrees * MathF.PI / 180f)));
            int count = tube ? spans : spans + 1;
            for (int i = 0; i < count; i++)
            {
                float phi = -half + 2f * half * i / spans;
                points.Add(new Vector2(r * MathF.Sin(phi), -r * MathF.Cos(phi)));
            }
            for (int i = 0; i < spans; i++)
                kinds.Add(!tube && (i == 0 || i == spans - 1) ? RoadSurfaceKind.Kerb : RoadSurfaceKind.Asphalt);
            return tube;
        }
        float e = maxOffset + BandMargin, k = KerbWidth, h = KerbHeight;
        points.Add(new Vector2(-e - k, 0f));
        points.Add(new Vector2(-e - k * 0.5f, h));
        points.Add(new Vector2(-e, 0f));
        points.Add(new Vector2(e, 0f));
        points.Add(new Vector2(e + k * 0.5f, h));
        points.Add(new Vector2(e + k, 0f));
        kinds.Add(RoadSurfaceKind.Kerb); kinds.Add(RoadSurfaceKind.Kerb); kinds.Add(RoadSurfaceKind.Asphalt);
        kinds.Add(RoadSurfaceKind.Kerb); kinds.Add(RoadSurfaceKind.Kerb);
        return false;
    }
}
