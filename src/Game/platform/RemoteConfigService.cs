using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Splinerush.Engine;
using Splinerush.Engine.Storage;

namespace Splinerush.Game.Platform;

public enum LastFetchStatus { Success, Failure, Pending }
public enum FetchFailureReason { Unknown, Throttled, Error }

/// <summary>What the service knows about its last fetch.</summary>
public sealed class ConfigInfo
{
    public LastFetchStatus LastFetchStatus = LastFetchStatus.Pending;
    public FetchFailureReason LastFetchFailureReason = FetchFailureReason.Unknown;
    public DateTime ThrottledEndTime;
    public DateTime FetchTime;
    /// <summary>What made the last fetch fail, as it was logged; null after a fetch that worked.</summary>
    public string LastFailureMessage;
}

/// <summary>One remote value, read as the caller asks.</summary>
public readonly struct ConfigValue
{
    readonly JsonNode node;
    public ConfigValue(JsonNode node) { this.node = node; }

    public string StringValue => node switch
    {
        null => "",
        JsonValue v when v.TryGetValue<string>(out var s) => s,
        _ => node.ToJsonString(),
    };

    public double DoubleValue
    {
        get
        {
            if (node is JsonValue v && v.TryGetValue<double>(out var d)) return d;
            return double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out d) ? d : 0d;
        }
    }

    /// <summary>No value at all: the key is absent, or JSON null (which counts as absent).</summary>
    public bool IsMissing => node == null || node.GetValueKind() == JsonValueKind.Null;

    /// <summary>A whole number: an integer, a finite number cut toward zero, or text that reads as one; never wraps.</summary>
    public bool TryGetLong(out long value)
    {
        value = 0;
        if (node is not JsonValue v) return false;
        if (v.TryGetValue<long>(out value)) return true;
        if (!TryGetDouble(out double d)) return false;
        if (!double.IsFinite(d) || Math.Abs(d) >= 9.2e18) return false;
        value = (long)Math.Truncate(d);
        return true;
    }

    /// <summary>A number, or text that reads as one ("Infinity" does, and the caller decides).</summary>
    public bool TryGetDouble(out double value)
    {
        value = 0;
        if (node is not JsonValue v) return false;
        if (v.GetValueKind() == JsonValueKind.Number) return v.TryGetValue<double>(out value);
        return v.TryGetValue<string>(out var s) && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    public long LongValue
    {
        get
        {
            if (node is JsonValue v && v.TryGetValue<long>(out var l)) return l;
            if (long.TryParse(StringValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out l)) return l;
            double d = DoubleValue;
            return double.IsFinite(d) && Math.Abs(d) < 9e18 ? (long)Math.Truncate(d) : 0L;
        }
    }
}

/// <summary>
/// The remote-configuration service: defaults, a fetch from the address in the setting "remote_config.url"
/// (a file path, or an http(s) address; the bundled document by default), activation, and reads by key.
/// A malformed or oversized document is a failed fetch: it changes nothing and is logged.
/// </summary>
public sealed class RemoteConfigService
{
    public const int MaxDocumentBytes = 64 * 1024;
    readonly Dictionary<string, JsonNode> defaults = new(StringComparer.Ordinal);
    Dictionary<string, JsonNode> fetched;
    readonly Dictionary<string, JsonNode> active = new(StringComparer.Ordinal);
    readonly object gate = new();

    public ConfigInfo Info { get; } = new();

    /// <summary>Seconds a fetch over http may take ("remote_config.timeout_seconds", 0.1..60, default 5).</summary>
    public static float TimeoutSeconds => Settings.GetFloat("remote_config.timeout_seconds", 5f, 0.1f, 60f);

    public static string BundledDocument => Path.Combine(AppContext.BaseDirectory, "content", "remote_config.json");

    static RemoteConfigService()
    {
        Settings.Default("remote_config.url", "");
        Settings.Default("remote_config.timeout_seconds", "5");
    }

    public Task SetDefaultsAsync(IDictionary<string, object> values)
    {
        lock (gate)
            foreach (var kv in values) defaults[kv.Key] = ToNode(kv.Value);
        return Task.CompletedTask;
    }

    static JsonNode ToNode(object v) => v switch
    {
        null => null,
        string s => JsonValue.Create(s),
        // Numbers as a fetched document holds them, so a default reads back the same way (an int as a whole number).
        int i => JsonNode.Parse(i.ToString(CultureInfo.InvariantCulture)),
        long l => JsonNode.Parse(l.ToString(CultureInfo.InvariantCulture)),
        float f => Number(f),
        double d => Number(d),
        bool b => JsonValue.Create(b),
        _ => JsonValue.Create(v.ToString()),
    };

    static JsonNode Number(double d) => double.IsFinite(d) ? JsonNode.Parse(d.ToString("R", CultureInfo.InvariantCulture)) : JsonValue.Create(d.ToString(CultureInfo.InvariantCulture));

    /// <summary>Fetch the document; the task faults when it cannot be had or read.</summary>
    public async Task FetchAsync(TimeSpan cacheExpiration)
    {
        lock (gate) Info.LastFetchStatus = LastFetchStatus.Pending;
        try { await FetchCore().ConfigureAwait(false); }
        catch (Exception e) when (e is not InvalidOperationException || Info.LastFetchStatus == LastFetchStatus.Pending)
        {
            // Whatever went wrong, the fetch has ended: it must not stay "pending" with nothing said.
            lock (gate)
            {
                Info.LastFetchStatus = LastFetchStatus.Failure;
                Info.LastFetchFailureReason = FetchFailureReason.Error;
                Info.LastFailureMessage = e.Message;
            }
            Log.Warning("Remote configuration fetch failed: " + e.Message);
            throw new InvalidOperationException(e.Message, e);
        }
    }

    async Task FetchCore()
    {
        string address = Settings.Get("remote_config.url", "");
        if (string.IsNullOrWhiteSpace(address)) address = BundledDocument;
        string text, error;
        if (HttpFetch.IsHttpAddress(address, out _))
        {
            var timeout = TimeSpan.FromSeconds(TimeoutSeconds);
            (bool ok, text, error) = await HttpFetch.GetTextAsync(address, timeout, MaxDocumentBytes).ConfigureAwait(false);
            if (!ok) text = null;
        }
        else (text, error) = ReadFile(address);

        Dictionary<string, JsonNode> values = null;
        if (text != null && !TryParse(text, out values, out error)) values = null;
        lock (gate)
        {
            if (values == null)
            {
                Info.LastFetchStatus = LastFetchStatus.Failure;
                Info.LastFetchFailureReason = FetchFailureReason.Error;
                Info.LastFailureMessage = error;
            }
            else
            {
                Info.LastFailureMessage = null;
                fetched = values;
                Info.LastFetchStatus = LastFetchStatus.Success;
                Info.FetchTime = DateTime.UtcNow;
            }
        }
        if (values == null)
        {
            Log.Warning($"Remote configuration from '{address}' not used: {error}");
            throw new InvalidOperationException(error);
        }
    }

    static (string text, string error) ReadFile(string path)
    {
        try
        {
            return (BoundedFile.ReadAllText(path, MaxDocumentBytes), null);
        }
        catch (FileNotFoundException) { return (null, "no such file"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        { return (null, e.Message); }
    }

    static bool TryParse(string text, out Dictionary<string, JsonNode> values, out string error)
    {
        values = null; error = null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { error = "document is not a JSON object"; return false; }
            var read = new Dictionary<string, JsonNode>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind is JsonValueKind.Object or JsonValueKind.Array) { error = $"value of '{p.Name}' is not a plain value"; return false; }
                // null means "not set": the key keeps its cached value.
                if (p.Value.ValueKind == JsonValueKind.Null) { read.Remove(p.Name); continue; }
                if (read.ContainsKey(p.Name)) Log.Warning($"Remote configuration names '{p.Name}' twice; the last one counts.");
                read[p.Name] = JsonValue.Create(p.Value.Clone());
            }
            values = read;
            return true;
        }
        catch (JsonException e) { error = "malformed JSON: " + e.Message; return false; }
    }

    /// <summary>Make the last fetched values the ones read; done at once.</summary>
    public Task<bool> ActivateAsync()
    {
        lock (gate)
        {
            if (fetched == null) return Task.FromResult(false);
            foreach (var kv in fetched) active[kv.Key] = kv.Value;
            fetched = null;
            return Task.FromResult(true);
        }
    }

    /// <summary>The active value, else the default, else an empty value.</summary>
    public ConfigValue GetValue(string key)
    {
        lock (gate)
        {
            if (active.TryGetValue(key, out var v)) return new ConfigValue(v);
            if (defaults.TryGetValue(key, out v)) return new ConfigValue(v);
            return new ConfigValue(null);
        }
    }
}
