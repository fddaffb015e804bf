using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Services;

namespace Splinerush.Game.Platform;

/// <summary>
/// The thin analytics wrapper: typed records in, named events out. Records are dropped while it is not ready;
/// milestone events go out regardless.
/// </summary>
public static class Tracker
{
    static AnalyticsService service;

    public static bool IsReady { get; private set; }
    public static event Action OnFirebaseReady;
    public static AnalyticsService Service => service;

    /// <summary>Open the analytics service; readiness is reported on the main thread at the next frame.</summary>
    public static void Initialize(IEventSink sink = null)
    {
        service = new AnalyticsService(sink ?? EventSinks.FromSetting("analytics.url", "analytics.jsonl"));
        MainThread.Attach();
        MainThread.Post(MarkReady);
    }

    static void MarkReady()
    {
        if (IsReady) return;
        IsReady = true;
        var handlers = OnFirebaseReady;
        handlers?.Invoke();
    }

    /// <summary>Forget everything (tests, and a new runtime).</summary>
    public static void Reset() { service = null; IsReady = false; OnFirebaseReady = null; }

    /// <summary>One event named by the record's first member, with a string parameter per further member that is set, not empty and not "NONE".</summary>
    public static void LogEvent<T>(T record) where T : class
    {
        if (!IsReady || service == null || record == null) return;
        var fields = JsonRecord.Info<T>().Properties;
        if (fields.Count == 0) return;
        string name = fields[0].Get(record)?.ToString();
        if (string.IsNullOrEmpty(name)) return;
        var parameters = new List<KeyValuePair<string, object>>(fields.Count - 1);
        for (int i = 1; i < fields.Count; i++)
        {
            var v = fields[i].Get(record);
            if (v == null) continue;
            string text = v.ToString();
            if (text == "NONE" || text.Length == 0) continue; // a member left empty is not a parameter
            parameters.Add(new(fields[i].Name, text));
        }
        service.LogEvent(name, parameters);
    }

    /// <summary>Sets the user property named by the record's first member to the text of its second.</summary>
    public static void SetUserProperties<T>(T record) where T : class
    {
        if (!IsReady || service == null || record == null) return;
        var fields = JsonRecord.Info<T>().Properties;
        if (fields.Count < 2) return;
        service.SetUserProperty(fields[0].Get(record)?.ToString(), fields[1].Get(record)?.ToString());
    }

    /// <summary>A milestone event, sent at once without a readiness check.</summary>
    public static void LogEventML(ML_EVENT_TYPE eventType)
    {
        if (service == null) { Log.Warning($"Milestone {eventType} dropped: analytics not started."); return; }
        service.LogEvent(eventType.ToString());
    }

    /// <summary>An event by name, without parameters (the analytics service used directly).</summary>
    public static void LogEventDirect(string name) => service?.LogEvent(name);
}
