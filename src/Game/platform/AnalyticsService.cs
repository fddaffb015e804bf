/*
 * Turns each call into one JSON record and hands it to the sink given at construction. Both event
 * overloads go through one private writer, while user properties build their own record. Every
 * call makes a new object, which matters because the file and HTTP sinks stamp a time into the
 * object they receive.
 */
using System.Text.Json.Nodes;
using Splinerush.Engine;

namespace Splinerush.Game.Platform;

/// <summary>The analytics service the game reports to: events by name with string or number parameters, user properties.</summary>
public sealed class AnalyticsService
{
    readonly IEventSink sink;
    public AnalyticsService(IEventSink sink) { this.sink = sink; }

    public void LogEvent(string name) => Write("event", name, null);

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) => Write("event", name, parameters);

    public void SetUserProperty(string name, string value)
        => sink.Write(new JsonObject { ["kind"] = "user_property", ["name"] = name, ["value"] = value });

    void Write(string kind, string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        var o = new JsonObject { ["kind"] = kind, ["name"] = name };
        // A null list leaves "params" out; an empty list still writes an empty object.
        if (parameters != null)
        {
            var p = new JsonObject();
            // A repeated key keeps its last value. Floats are widened, so 0.1f is written as
            // 0.10000000149011612, and types not listed become text: true turns into "True".
            foreach (var kv in parameters)
                p[kv.Key] = kv.Value switch
                {
                    double d => JsonValue.Create(d),
                    float f => JsonValue.Create((double)f),
                    int i => JsonValue.Create(i),
                    long l => JsonValue.Create(l),
                    null => null,
                    var other => JsonValue.Create(other.ToString()),
                };
            o["params"] = p;
        }
        sink.Write(o);
    }
}
