using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;

namespace Splinerush.Game.Race;

/// <summary>
/// A trail of sparks laid along the path a scraping contact point moved since the last step: the emitter line
/// is stretched over that path and fills it with a fixed number of sparks per metre.
/// </summary>
public class SparkSlidingParticle : Component
{
    /// <summary>Below this squared move (0.1 m) a scrape leaves no sparks.</summary>
    public const float MinMoveSquared = 0.01f;

    public ParticleSystem ps;
    public float rateOverDistance = 30f;
    public Vector3 previousPosition;
    /// <summary>Sparks emitted by the last <see cref="EmitDistance"/>; 0 when the move was too short.</summary>
    public int lastEmitted;

    protected internal override void Awake()
    {
        ps ??= GetComponentInChildren<ParticleSystem>();
        previousPosition = transform.Position;
    }

    protected internal override void OnEnable() => previousPosition = transform.Position;

    public void SetPosition(Vector3 pos)
    {
        transform.Position = pos;
        previousPosition = pos;
    }

    public void EmitDistance(Vector3 pos)
    {
        transform.Position = pos;
        lastEmitted = 0;
        var move = pos - previousPosition;
        float sq = move.LengthSquared();
        if (sq > MinMoveSquared)
        {
            float distance = MathF.Sqrt(sq);
            transform.Rotation = Mathf.LookRotation(-move / distance, Vector3.UnitY);
            if (ps != null)
            {
                var shape = ps.shape;
                shape.type = ParticleShapeType.Line;
                shape.length = distance;
                ps.shape = shape;
                // The line is centred on the emitter: a child emitter sits half-way back along the move.
                if (ps.transform != transform) ps.transform.LocalPosition = new Vector3(0f, 0f, distance * 0.5f);
                lastEmitted = (int)(distance * rateOverDistance);
                ps.Emit(lastEmitted);
            }
        }
        previousPosition = pos;
    }
}
