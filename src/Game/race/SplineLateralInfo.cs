using Splinerush.Engine;

namespace Splinerush.Game.Race;

/// <summary>The cross-section of the spline on the same object.</summary>
public class SplineLateralInfo : Component
{
    public RoadLateral roadData = new();

    protected internal override void OnCloned(Component source)
    {
        var s = ((SplineLateralInfo)source).roadData;
        roadData = s == null ? null : new RoadLateral(s.maxOffset, s.radius, s.falloutBias, s.upOffset);
    }
}
