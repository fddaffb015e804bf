using System.Text.Json.Nodes;
using Splinerush.Engine;

namespace Splinerush.Game.Platform;

/// <summary>Where analytics and attribution records go: JSON lines in the user data folder, or an HTTP collector.</summary>
public interface IEventSink
{
    void Write(JsonObject record);
}

/// <summary>One JSON object a line, appended; a write that fails is logged and dropped.</summary>
public sealed class JsonLinesSink : IEventSink
{
    readonly string path;
    readonly object gate = new();
    public JsonLinesSink(string path) { this.path = path; }
    public string FilePath => path;

    public void Write(JsonObject record)
    {
        record["time"] = DateTime.UtcNow.ToString("O");
        string line = record.ToJsonString();
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.AppendAllText(path, line + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Event not written to '{path}': {e.Message}"); }
        }
    }
}

/// <summary>Posts each record to a collector in the background; failures are logged, nothing retried.</summary>
public sealed class HttpCollectorSink : IEventSink
{
    readonly string address;
    readonly TimeSpan timeout;
    public HttpCollectorSink(string address, TimeSpan timeout) { this.address = address; this.timeout = timeout; }

    public void Write(JsonObject record)
    {
        record["time"] = DateTime.UtcNow.ToString("O");
        string json = record.ToJsonString();
        _ = Task.Run(async () =>
        {
            var (ok, error) = await HttpFetch.PostJsonAsync(address, json, timeout).ConfigureAwait(false);
            if (!ok) Log.Warning($"Collector {address} refused an event: {error}");
        });
    }
}

/// <summary>Keeps what it is given, for tests.</summary>
public sealed class MemorySink : IEventSink
{
    public readonly List<JsonObject> Records = new();
    public void Write(JsonObject record) { lock (Records) Records.Add(record); }
}

/// <summary>
/// The player's "Share anonymous usage data" switch: off unless they turned it on. While off, records meant for an
/// HTTP collector stay in the local JSON-lines file; the switch takes effect with the next record.
/// </summary>
public static class UsageSharing
{
    public const string PrefsKey = "share_usage_data";
    public static bool Allowed => Engine.Storage.PlayerPrefs.GetInt(PrefsKey, 0) == 1;
    public static void Set(bool allowed) => Engine.Storage.PlayerPrefs.SetInt(PrefsKey, allowed ? 1 : 0);
}

/// <summary>Sends to the collector while the player shares usage data, to the local file otherwise.</summary>
public sealed class SharedOrLocalSink : IEventSink
{
    public readonly IEventSink Remote, Local;
    public SharedOrLocalSink(IEventSink remote, IEventSink local) { Remote = remote; Local = local; }
    public void Write(JsonObject record) => (UsageSharing.Allowed ? Remote : Local).Write(record);
}

public static class EventSinks
{
    /// <summary>Seconds an event post may take ("http.timeout_seconds", 0.1..600, default 5).</summary>
    public static float HttpTimeoutSeconds => Settings.GetFloat("http.timeout_seconds", 5f, 0.1f, 600f);

    /// <summary>
    /// The sink a setting names: JSON lines in <paramref name="fileName"/>, and with an http(s) address the collector
    /// too, used only while the player shares usage data.
    /// </summary>
    public static IEventSink FromSetting(string settingKey, string fileName)
    {
        var local = new JsonLinesSink(Path.Combine(Application.persistentDataPath, "events", fileName));
        string address = Settings.Get(settingKey, "");
        if (!string.IsNullOrWhiteSpace(address))
        {
            if (HttpFetch.IsHttpAddress(address, out _))
                return new SharedOrLocalSink(new HttpCollectorSink(address, TimeSpan.FromSeconds(HttpTimeoutSeconds)), local);
            Log.Warning($"Setting '{settingKey}' is not an http(s) address; writing to {fileName} instead.");
        }
        return local;
    }
}
