using Splinerush.Engine;
using Splinerush.Engine.UI;

namespace Splinerush.Game.Access;

/// <summary>Settings → COLOUR VISION: the colours that carry meaning are chosen for the player's eyes.</summary>
public enum ColourVision
{
    Normal = 0,
    /// <summary>Deuteranopia and protanopia: red and green look alike.</summary>
    RedGreen = 1,
    /// <summary>Tritanopia: blue and yellow (and yellow and pink) look alike.</summary>
    Tritan = 2,
}

/// <summary>
/// Every colour that tells the player something, one set per <see cref="ColourVision"/>. The world and the
/// screens take these from <see cref="Current"/> rather than writing their own, so one place decides what a
/// player with a colour deficiency can tell apart; <see cref="Groups"/> names the colours that must differ.
/// </summary>
public sealed record Palette
{
    /// <summary>The player on the progress bar, the player's results row.</summary>
    public Color Player { get; init; }
    /// <summary>The computer drivers' dots on the progress bar.</summary>
    public Color Rival { get; init; }
    /// <summary>The best run's ghost: its dot, its label, its see-through car (with the car's own alpha).</summary>
    public Color Ghost { get; init; }
    /// <summary>The red of the obstacles' moving parts, against the road.</summary>
    public Color Hazard { get; init; }
    public Color Road { get; init; }
    /// <summary>A split or a finish ahead of the best run, a perfect start.</summary>
    public Color Ahead { get; init; }
    /// <summary>A split or a finish behind the best run, a stalled start.</summary>
    public Color Behind { get; init; }
    public Color Price { get; init; }
    /// <summary>A price above the balance: its figure and its button.</summary>
    public Color TooDear { get; init; }
    public Color Buy { get; init; }
    public Color Gold { get; init; }
    public Color Silver { get; init; }
    public Color Bronze { get; init; }
    /// <summary>The Time Trial's medal above gold.</summary>
    public Color Author { get; init; }
    public Color Nitro { get; init; }
    public Color Shield { get; init; }

    /// <summary>The colours as STYLE.md has them.</summary>
    public static readonly Palette Normal = new()
    {
        Player = Icons.Yellow,
        Rival = Color.white,
        Ghost = Color.FromHex("73D9FF"),
        Hazard = Icons.Red,
        Road = Color.FromHex("383A45"),
        Ahead = Icons.Green,
        Behind = Icons.Red,
        Price = Icons.Yellow,
        TooDear = Icons.Red,
        Buy = Icons.Green,
        Gold = Icons.Yellow,
        Silver = Color.FromHex("D5DAE3"),
        Bronze = Color.FromHex("D38540"),
        Author = Color.FromHex("30D158"),
        Nitro = Icons.Orange,
        Shield = Icons.Blue,
    };

    /// <summary>Blue and orange instead of green and red; a pink price; darker bronze, a blue author medal.</summary>
    public static readonly Palette RedGreen = Normal with
    {
        Ghost = Color.FromHex("3DA5FF"),
        Ahead = Color.FromHex("3DA5FF"),
        Behind = Icons.Orange,
        TooDear = Color.FromHex("FF5FD2"),
        Bronze = Color.FromHex("A8642E"),
        Author = Color.FromHex("4F7BFF"),
    };

    /// <summary>Only the bronze needs to move away from gold.</summary>
    public static readonly Palette Tritan = Normal with
    {
        Bronze = Color.FromHex("B0602A"),
    };

    public static Palette For(ColourVision mode) => mode switch
    {
        ColourVision.RedGreen => RedGreen,
        ColourVision.Tritan => Tritan,
        _ => Normal,
    };

    /// <summary>The palette of the stored COLOUR VISION setting.</summary>
    public static Palette Current => For(AccessSettings.ColourVision);

    /// <summary>Colours that sit side by side meaning different things: within a group each must differ from each.</summary>
    public static readonly string[][] Groups =
    {
        new[] { nameof(Player), nameof(Rival), nameof(Ghost) },
        new[] { nameof(Hazard), nameof(Road) },
        new[] { nameof(Ahead), nameof(Behind) },
        new[] { nameof(Price), nameof(TooDear) },
        new[] { nameof(Buy), nameof(TooDear) },
        new[] { nameof(Gold), nameof(Silver), nameof(Bronze), nameof(Author) },
        new[] { nameof(Nitro), nameof(Shield) },
    };

    /// <summary>A colour by its name in <see cref="Groups"/>.</summary>
    public Color this[string name] => name switch
    {
        nameof(Player) => Player,
        nameof(Rival) => Rival,
        nameof(Ghost) => Ghost,
        nameof(Hazard) => Hazard,
        nameof(Road) => Road,
        nameof(Ahead) => Ahead,
        nameof(Behind) => Behind,
        nameof(Price) => Price,
        nameof(TooDear) => TooDear,
        nameof(Buy) => Buy,
        nameof(Gold) => Gold,
        nameof(Silver) => Silver,
        nameof(Bronze) => Bronze,
        nameof(Author) => Author,
        nameof(Nitro) => Nitro,
        nameof(Shield) => Shield,
        _ => throw new ArgumentException("no palette colour " + name, nameof(name)),
    };
}
