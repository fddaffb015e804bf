using Splinerush.Engine;

namespace Splinerush.Game.Support;

/// <summary>Whether a remembered component can still be used: static holders outlive an engine run.</summary>
internal static class LiveObjects
{
    /// <summary>Not destroyed and in a scene of the running engine (an object left from an earlier run does not count).</summary>
    public static bool InRunningScene(Component c)
    {
        if (!c.Alive()) return false;
        var rt = Runtime.Current;
        var scene = c.gameObject.Scene;
        return rt != null && (scene == rt.ActiveScene || scene == rt.PersistentScene);
    }
}
