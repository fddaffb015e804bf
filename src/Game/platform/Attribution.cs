/*
 * Builds attribution records and writes them to one shared sink. Events given by name are first
 * resolved to a token through the settings, then join those given by token in a single method that
 * checks the token's shape. Ad-revenue records carry no token and go straight to the sink. If
 * nothing has set the sink, the first record written creates it from the settings.
 */
using System.Text.Json.Nodes;
using Splinerush.Engine;

namespace Splinerush.Game.Platform;

/// <summary>An ad-revenue record as the attribution service takes it.</summary>
public sealed class AdRevenueRecord
{
    public string source;
    public double revenue;
    public string currency;
    public string network;
    public string adUnit;
    public string placement;
}

/// <summary>
/// The attribution service: events by token (six lower-case letters or digits, each a setting), optionally with
/// revenue, and ad-revenue records.
/// </summary>
public static class Attribution
{
    static IEventSink sink;

    /// <summary>Token setting keys with their shipped defaults.</summary>
    public static readonly IReadOnlyDictionary<string, string> DefaultTokens = new Dictionary<string, string>
    {
        ["fs_total_session_1"] = "s1k4qd",
        ["fs_total_session_2"] = "s2m8rt",
        ["fs_total_session_4"] = "s4p2wx",
        ["fs_total_session_6"] = "s6n7bc",
        ["fs_level_win_5"] = "lw5a9e",
        ["fs_level_win_10"] = "lw10hz",
        ["fs_level_win_15"] = "lw15gy",
        ["fs_level_win_20"] = "lw20fu",
        ["fs_total_active_d1"] = "ad1v3j",
        ["ad_revenue"] = "rev8qk",
    };

    /// <summary>
    /// Runs before any static member is first used, so the defaults are registered before a token
    /// is looked up. The table's initializer has already run by then.
    /// </summary>
    static Attribution()
    {
        foreach (var kv in DefaultTokens) Settings.Default("attribution.token." + kv.Key, kv.Value);
    }

    /// <summary>
    /// The address setting is read when the sink is created, so a later change to it takes effect
    /// only after another call here or a reset.
    /// </summary>
    public static void Initialize(IEventSink s = null) => sink = s ?? EventSinks.FromSetting("attribution.url", "attribution.jsonl");
    public static void Reset() => sink = null;

    /// <summary>The token for a named event, from the settings.</summary>
    public static string Token(string eventKey) => Settings.Get("attribution.token." + eventKey, DefaultTokens.TryGetValue(eventKey, out var t) ? t : null);

    /// <summary>
    /// The ranges are plain ASCII: "lw5a9e" passes, while "LW5A9E", a five-character token or an
    /// accented letter fails.
    /// </summary>
    public static bool IsValidToken(string token)
    {
        if (token == null || token.Length != 6) return false;
        foreach (char c in token) if (!(c is >= 'a' and <= 'z' or >= '0' and <= '9')) return false;
        return true;
    }

    public static void TrackEvent(string token) => Track(token, null, null);
    public static void TrackEvent(string token, double revenue, string currency) => Track(token, revenue, currency);

    /// <summary>Track the event named in the token settings, e.g. "fs_level_win_5".</summary>
    public static void TrackNamed(string eventKey, double? revenue = null, string currency = null) => Track(Token(eventKey), revenue, currency);

    static void Track(string token, double? revenue, string currency)
    {
        // A null token also ends here, so a bad name costs a warning and not an exception.
        if (!IsValidToken(token)) { Log.Warning($"Attribution event dropped: bad token '{token}'."); return; }
        var o = new JsonObject { ["kind"] = "event", ["token"] = token };
        // Revenue of 0 still counts as given. A currency without revenue is left out of the
        // record.
        if (revenue.HasValue) { o["revenue"] = revenue.Value; o["currency"] = currency; }
        (sink ??= EventSinks.FromSetting("attribution.url", "attribution.jsonl")).Write(o);
    }

    public static void TrackAdRevenue(AdRevenueRecord r)
    {
        // A null record is ignored without a log line, unlike a bad token.
        if (r == null) return;
        (sink ??= EventSinks.FromSetting("attribution.url", "attribution.jsonl")).Write(new JsonObject
        {
            ["kind"] = "ad_revenue", ["source"] = r.source, ["revenue"] = r.revenue, ["currency"] = r.currency,
            ["network"] = r.network, ["ad_unit"] = r.adUnit, ["placement"] = r.placement,
        });
    }
}
