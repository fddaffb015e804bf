using System.Globalization;
using Splinerush.Engine;
using Splinerush.Game.Localization;

namespace Splinerush.Game.Race;

/// <summary>Race times: counted in physics steps, kept in whole milliseconds, shown as seconds with two decimals.</summary>
public static class RaceTime
{
    public static float Seconds(int steps) => steps * Time.fixedDeltaTime;

    /// <summary>Whole milliseconds: exact for the 0.02 s step, and a plain integer in the save whatever the culture.</summary>
    public static int Milliseconds(int steps) => (int)Math.Round(steps * (double)Time.fixedDeltaTime * 1000.0);

    /// <summary>"41.22s": two decimals and an "s" whatever the system's culture; the decimal mark is the shown language's ("41,22s").</summary>
    public static string Text(float seconds) => Strings.Figure(seconds, "0.00") + "s";

    public static string TextOfMilliseconds(int ms) => Strings.Figure(ms / 1000m, "0.00") + "s";
}
