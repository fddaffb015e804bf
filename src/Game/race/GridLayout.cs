namespace Splinerush.Game.Race;

/// <summary>
/// The starting grid of the headless races: two columns of rows 7 m apart behind the start line, as long
/// as they fit between the start and the first road point. A larger field no longer piles up on the first
/// road point (where every car past the room behind the start stood, inside each other): its rows close up
/// and more columns share the band.
/// </summary>
public static class GridLayout
{
    public const float RowSpacing = 7f;
    public const float ColumnOffset = 2.2f;
    /// <summary>Closest rows: a car's length and a little.</summary>
    public const float TightRowSpacing = 5.5f;
    /// <summary>Between the centres of neighbouring columns when there are more than two.</summary>
    public const float ColumnSpacing = 2.4f;
    /// <summary>Kept clear in front of the first road point.</summary>
    public const float Margin = 3f;
    const float CarHalfWidth = 0.9f, EdgeClearance = 0.5f;

    /// <summary>How far behind the start line car <paramref name="index"/> of <paramref name="count"/> stands and how far right of the centre line.</summary>
    /// <param name="room">metres of road behind the start line</param>
    /// <param name="halfBand">half the drivable band's width at the start</param>
    public static void Slot(int index, int count, float room, float halfBand, out float back, out float side)
    {
        Choose(count, room, halfBand, out int columns, out float spacing);
        if (columns == 2)
        {
            back = spacing * (index / 2 + 1);
            side = ColumnOffset * RespawnRules.Side(index);
            return;
        }
        back = spacing * (index / columns + 1);
        side = ((columns - 1) * 0.5f - index % columns) * ColumnSpacing; // right to left, the player's car in front on the right
    }

    /// <summary>The loosest grid that fits: two columns 7 m apart, then closer rows, then more columns as the band allows.</summary>
    public static void Choose(int count, float room, float halfBand, out int columns, out float spacing)
    {
        int maxColumns = 2;
        while ((maxColumns + 1) * 0.5f * ColumnSpacing + CarHalfWidth <= halfBand - EdgeClearance) maxColumns += 2; // the outer pair inside the band
        for (columns = 2; columns <= maxColumns; columns += 2)
        {
            int rows = (count + columns - 1) / columns;
            if (RowSpacing * rows <= room - Margin) { spacing = RowSpacing; return; }
            if (TightRowSpacing * rows <= room - Margin) { spacing = TightRowSpacing; return; }
        }
        columns = maxColumns;
        spacing = TightRowSpacing;
    }
}
