using System.Diagnostics.CodeAnalysis;
using System.Net.Http;
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Platform;

namespace Splinerush.Game.Data;

/// <summary>
/// Asks an IP-geolocation service for the player's country: a plain GET on "/json" under the configured
/// address, with a time-out. Only a two-letter ASCII code is accepted from the reply.
/// </summary>
public static class CountryLookup
{
    /// <summary>Base address of the service, e.g. "http://host:port". Empty: no lookup is made.</summary>
    public const string AddressSetting = "geo.lookup_address";
    public const string TimeoutSetting = "geo.lookup_timeout_seconds";
    public const float DefaultTimeoutSeconds = 5f;

    static HttpClient client => HttpFetch.Client;

    static CountryLookup()
    {
        Settings.Default(AddressSetting, "");
        Settings.Default(TimeoutSetting, DefaultTimeoutSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public readonly struct Result
    {
        public readonly string countryCode;
        public readonly string error;
        /// <summary>No lookup was made because none is configured.</summary>
        public readonly bool skipped;
        public bool ok => error == null;
        Result(string code, string error, bool skipped) { countryCode = code; this.error = error; this.skipped = skipped; }
        public static Result Success(string code) => new(code, null, false);
        public static Result Failure(string error) => new(null, error, false);
        public static Result Skipped(string why) => new(null, why, true);
    }

    /// <summary>Seconds the lookup may take (0.1..600; anything else gives the default).</summary>
    public static float TimeoutSeconds => Settings.GetFloat(TimeoutSetting, DefaultTimeoutSeconds, 0.1f, 600f);

    /// <summary>The request URI from the setting, or null when none (or an unusable one) is configured.</summary>
    public static Uri RequestUri(out string problem)
    {
        string address = Settings.Get(AddressSetting, "");
        problem = null;
        if (string.IsNullOrWhiteSpace(address)) { problem = "no address is set"; return null; }
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var baseUri)
            || (baseUri.Scheme != Uri.UriSchemeHttp && baseUri.Scheme != Uri.UriSchemeHttps))
        {
            problem = "the address is not an http(s) address";
            return null;
        }
        return new Uri(baseUri, "/json");
    }

    /// <summary>Run the lookup off the main thread; the task never faults.</summary>
    public static Task<Result> Fetch()
    {
        Uri uri;
        string problem;
        try { uri = RequestUri(out problem); }
        catch (Exception e) when (e is UriFormatException or ArgumentException) { uri = null; problem = e.Message; }
        if (uri == null) return Task.FromResult(Result.Skipped("Country lookup skipped: " + problem));
        var timeout = TimeSpan.FromSeconds(TimeoutSeconds);
        return Task.Run(() => FetchFrom(uri, timeout));
    }

    static async Task<Result> FetchFrom(Uri uri, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var reply = await client.GetAsync(uri, HttpCompletionOption.ResponseContentRead, cts.Token).ConfigureAwait(false);
            if (!reply.IsSuccessStatusCode)
                return Result.Failure($"Country lookup failed: HTTP {(int)reply.StatusCode} {reply.ReasonPhrase}");
            string body = await reply.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            return ReadReply(body);
        }
        catch (OperationCanceledException)
        {
            return Result.Failure($"Country lookup failed: no reply within {timeout.TotalSeconds:0.##} s");
        }
        catch (Exception e) // whatever the address or the reply: the lookup fails, the game goes on
        {
            return Result.Failure("Country lookup failed: " + e.Message);
        }
    }

    /// <summary>The lower-case country code of a reply, when it holds a plain two-letter one.</summary>
    public static Result ReadReply(string body)
    {
        if (!JsonRecord.TryFromJson<CountryData>(body, out var data, out var error))
            return Result.Failure("Country lookup reply is not readable: " + error);
        string code = data?.countryCode;
        if (!IsCountryCode(code))
            return Result.Failure("Country lookup reply has no usable countryCode");
        return Result.Success(code.ToLowerInvariant());
    }

    /// <summary>
    /// The region of a locale (the system's by default) as a lower-case country code, checked as a reply's code is;
    /// null for a locale without a country (the invariant one, a bare language) or an unusable one.
    /// </summary>
    public static string FromLocale(System.Globalization.CultureInfo culture = null)
    {
        culture ??= System.Globalization.CultureInfo.CurrentCulture;
        if (culture.Equals(System.Globalization.CultureInfo.InvariantCulture) || culture.IsNeutralCulture || string.IsNullOrEmpty(culture.Name)) return null;
        string code;
        try { code = new System.Globalization.RegionInfo(culture.Name).TwoLetterISORegionName; }
        catch (ArgumentException) { return null; }
        // "IV" (invariant), "ZZ" / "XX" (unknown) name no country.
        if (!IsCountryCode(code) || code is "IV" or "ZZ" or "XX") return null;
        return code.ToLowerInvariant();
    }

    public static bool IsCountryCode([NotNullWhen(true)] string code)
        => code != null && code.Length == 2 && char.IsAsciiLetter(code[0]) && char.IsAsciiLetter(code[1]);
}
