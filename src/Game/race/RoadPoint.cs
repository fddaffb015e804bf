using System.Numerics;

namespace Splinerush.Game.Race;

/// <summary>One sample of the road, numbered from the start line.</summary>
[Serializable]
public struct RoadPoint
{
    public Vector3 position;
    /// <summary>Forward along the road, up is road up.</summary>
    public Quaternion rotation;
    /// <summary>Unit vector to the next road point; zero when the next one is (nearly) at the same place.</summary>
    public Vector3 directionToNext;
    public float distanceToNext;
    /// <summary>Metres along the road from road point 0.</summary>
    public float progress;
    /// <summary>Which spline the sample came from; also the index into the laterals.</summary>
    public int lateralIndex;
    /// <summary>Second-to-last sample of its spline: road walks stop here.</summary>
    public bool semilast;
}

/// <summary>Cross-section of one spline's road.</summary>
[Serializable]
public class RoadLateral
{
    /// <summary>Largest lateral offset a car may target, metres either side.</summary>
    public float maxOffset;
    /// <summary>Kept with the level; the simulation does not read it.</summary>
    public float upOffset;
    /// <summary>Above 1 the surface is an arc of this radius around the spline; otherwise flat.</summary>
    public float radius;
    /// <summary>Extra depth allowed below the road before a car counts as fallen off.</summary>
    public float falloutBias;

    public RoadLateral() { }
    public RoadLateral(float maxOffset, float radius = 0f, float falloutBias = 0f, float upOffset = 0f)
    {
        this.maxOffset = maxOffset; this.radius = radius; this.falloutBias = falloutBias; this.upOffset = upOffset;
    }

    public bool IsArc => radius > 1f;
}

/// <summary>Result of snapping a world position onto the nearest road sample.</summary>
public struct SnapResult
{
    public Vector3 position;
    public Quaternion rotation;
    public int roadPointIndex;
    public int splineIndex;
    public int localIndex;
}
