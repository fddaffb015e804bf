using System.Text.Json.Serialization;
using Splinerush.Engine.Rendering;

namespace Splinerush.Game.Data;

/// <summary>Game state marker; stored as its number.</summary>
public enum StateGame { unknown = -1, init = 0, loading = 1, menu = 11, game = 21 }

/// <summary>Kind of a battle-pass reward.</summary>
public enum Type_RW { cash = 0, car = 1, color = 2, wheel = 3 }

/// <summary>State of a battle-pass item.</summary>
public enum Type_Item { lock_ = 0, unlock_ = 1, claim_ = 2 }

/// <summary>Kind of a daily-bonus reward.</summary>
public enum RW_Dailybonus { cash = 0, nitro = 1, shield = 2, car = 3, color = 4, wheel = 5 }

/// <summary>One day of the daily-bonus ladder.</summary>
public sealed class ItemData
{
    public RW_Dailybonus rw;
    public int value;
    /// <summary>Id of the body, colour or wheel granted, for part rewards.</summary>
    public string id_rw = "";
    [JsonIgnore] public Sprite sp_rw;
}

/// <summary>The daily-bonus ladder, indexed by day.</summary>
public sealed class Data_Item
{
    public ItemData[] data_Item = Array.Empty<ItemData>();
}

/// <summary>One battle-pass reward.</summary>
public sealed class Item
{
    public Type_RW rw;
    public int value;
    public string id_rw = "";
    [JsonIgnore] public Sprite sp_rw;
}

/// <summary>One battle-pass track, indexed by row.</summary>
public sealed class Data_BattlePass
{
    public Item[] data_Itembatlepass = Array.Empty<Item>();
}

/// <summary>One timed bonus of the day: cash paid and minutes to wait for it.</summary>
public sealed class Bonus
{
    public int coin;
    public int time;
}

/// <summary>Opponent names; <see cref="countryCodes"/> runs parallel to <see cref="namePlayer"/>.</summary>
public sealed class Data_NamePlayer
{
    public string[] namePlayer = Array.Empty<string>();
    /// <summary>Lower-case country code each name was authored for.</summary>
    public string[] countryCodes = Array.Empty<string>();
}

/// <summary>One opponent identity shown on a name tag.</summary>
public sealed class Data_AI
{
    public string Name = "";
    [JsonIgnore] public Sprite flag;
}

/// <summary>The fields read from the country lookup's reply.</summary>
public sealed class CountryData
{
    public string country = "";
    public string countryCode = "";
}
