using Splinerush.Engine;

namespace Splinerush.Game.Race;

/// <summary>The level's known obstacles in road order.</summary>
public class ObstacleSystem : Component
{
    public static ObstacleSystem current { get; set; }

    public ObstacleController[] obstacles = Array.Empty<ObstacleController>();

    protected internal override void Awake() => current = this;

    protected internal override void OnDestroy()
    {
        if (current == this) current = null;
    }

    /// <summary>The first obstacle not behind <paramref name="currentProgress"/>.</summary>
    public bool GetObstacle(out ObstacleController obstacle, float currentProgress)
    {
        obstacle = null;
        if (obstacles == null) return false;
        foreach (var o in obstacles)
        {
            if (o == null || o.progress < currentProgress) continue;
            obstacle = o;
            return true;
        }
        return false;
    }

    /// <summary>Authoring: puts the obstacles in road order.</summary>
    public void SortByRoad() => Array.Sort(obstacles, SplineSnap.Compare);
}
