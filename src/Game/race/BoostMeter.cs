namespace Splinerush.Game.Race;

/// <summary>What the player did that fills the boost meter.</summary>
public enum BoostSource { NearMiss, Draft, Air, Overtake, CleanSection }

/// <summary>
/// The boost meter beside nitro: each feat of driving adds its share, and a full meter gives one nitro charge
/// (what is left over stays in the meter). One meter per race.
/// </summary>
public sealed class BoostMeter
{
    /// <summary>The meter's share each source adds: an attentive player fills it one to three times a race.</summary>
    public static float Share(BoostSource s) => s switch
    {
        BoostSource.NearMiss => 0.2f,
        BoostSource.Draft => 0.15f,
        BoostSource.Air => 0.1f,
        BoostSource.Overtake => 0.06f,
        _ => 0.03f,     // a level has a dozen or more checkpoints
    };

    /// <summary>0 empty … 1 full.</summary>
    public float Fill { get; private set; }
    /// <summary>Nitro charges the meter gave this race.</summary>
    public int NitroGiven { get; private set; }
    readonly int[] credits = new int[5];

    /// <summary>A source was credited: which, and its figure (the seconds in the air, otherwise 0).</summary>
    public event Action<BoostSource, float> Credited;
    /// <summary>The meter filled up and gave a nitro charge.</summary>
    public event Action Filled;

    public int CreditsOf(BoostSource s) => credits[(int)s];
    public int TotalCredits => credits.Sum();

    public void Credit(BoostSource source, float figure = 0f)
    {
        credits[(int)source]++;
        Fill += Share(source);
        Credited?.Invoke(source, figure);
        while (Fill >= 1f - 1e-4f)
        {
            Fill = MathF.Max(0f, Fill - 1f);
            NitroGiven++;
            RaceHooks.Consumables.Nitro += 1;
            Filled?.Invoke();
            RaceHooks.NitroChanged();
        }
    }

    /// <summary>Empty, for a new race.</summary>
    public void Clear()
    {
        Fill = 0f;
        NitroGiven = 0;
        Array.Clear(credits);
    }
}
