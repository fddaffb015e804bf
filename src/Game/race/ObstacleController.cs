namespace Splinerush.Game.Race;

/// <summary>An obstacle the computer drivers know about: where on the road it is and where around it is safe.</summary>
public class ObstacleController : SplineSnap
{
    public AvoidObstacleData avoidData = new();
    public float enterDistance = 50f;
    public float exitDistance = 10f;
    public float progress;

    protected internal override void Start()
    {
        avoidData ??= new AvoidObstacleData();
        avoidData.floatRangeCount = avoidData.lateralOffsetNormalizedSafeRanges?.Length ?? 0;
    }

    /// <summary>The safe ranges when a car gets here <paramref name="arriveSeconds"/> from now.</summary>
    public virtual AvoidObstacleData GetAvoidData(float arriveSeconds) => avoidData;
}
