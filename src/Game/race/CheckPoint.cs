using Splinerush.Engine;

namespace Splinerush.Game.Race;

/// <summary>A respawn place on the road.</summary>
public class CheckPoint : Component
{
    /// <summary>Filled in by the road build from <see cref="roadPointIndex"/>.</summary>
    public float progress;
    public int roadPointIndex;
    public int splineIndex;
}

/// <summary>The level's checkpoints in road order; finds where a dead car comes back.</summary>
public class CheckPointManager : Component
{
    public static CheckPointManager current { get; set; }

    public CheckPoint[] checkPoints;

    protected internal override void Awake() => current = this;

    /// <summary>
    /// The last checkpoint strictly behind <paramref name="currentProgress"/>, the first one when none
    /// is behind, the last one when all are. False only when there are no checkpoints.
    /// </summary>
    public bool GetCheckPoint(out CheckPoint checkPoint, float currentProgress)
    {
        if (checkPoints == null || checkPoints.Length == 0) { checkPoint = null; return false; }
        int i = 0;
        while (i < checkPoints.Length && checkPoints[i].progress < currentProgress) i++;
        checkPoint = checkPoints[Math.Max(i - 1, 0)];
        return true;
    }
}
