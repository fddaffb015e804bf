using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Splinerush.Game.Levels;

namespace Splinerush.Game.Editor;

/// <summary>Deep copies through the level format itself, so a copy holds exactly what a saved file would.</summary>
public static class LevelCopy
{
    public static LevelFile Of(LevelFile level) => LevelJson.Parse(LevelJson.WriteCompact(level));

    public static T Of<T>(T value) where T : class
    {
        if (value == null) return null;
        var info = (JsonTypeInfo<T>)LevelJson.Options.GetTypeInfo(typeof(T));
        return JsonSerializer.Deserialize(JsonSerializer.SerializeToUtf8Bytes(value, info), info);
    }
}
