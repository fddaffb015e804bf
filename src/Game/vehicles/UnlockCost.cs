namespace Splinerush.Game.Vehicles;

/// <summary>The price of a catalogue part: cash, or a number of rewarded videos to watch.</summary>
public sealed class UnlockCost
{
    /// <summary>True: <see cref="amount"/> is cash; false: it is a count of rewarded ads.</summary>
    public bool useCash = true;
    public int amount = 1000;

    public UnlockCost() { }
    public UnlockCost(bool useCash, int amount) { this.useCash = useCash; this.amount = amount; }
}
