using System.Globalization;
using System.Text.Json;
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Engine.UI;
using Splinerush.Game.Data;

namespace Splinerush.Game.Localization;

/// <summary>
/// The player-visible words, one table per language (content/strings/&lt;code&gt;.json, key → text), keys in
/// <see cref="StringKey"/>. Texts bound with <c>Text.SetKey</c> / <c>Ui.Label</c> follow a language switch at once;
/// <see cref="Get"/> and <see cref="Format"/> give the words for code that builds a string itself.
/// A key missing from the chosen table falls back to English, then to the English table built into the
/// game (a missing or damaged en.json must not put raw keys on screen), then to the key itself.
/// </summary>
public static class Strings
{
    public const string English = "en", Chinese = "zh", German = "de", Spanish = "es", French = "fr", Portuguese = "pt", Japanese = "ja", Korean = "ko";
    /// <summary>The languages offered, in the settings' order.</summary>
    public static readonly string[] Languages = { English, Chinese, German, Spanish, French, Portuguese, Japanese, Korean };
    /// <summary>The preferences entry holding the player's choice; absent = the system language.</summary>
    public const string PrefsKey = "language";

    static readonly Dictionary<string, Dictionary<string, string>> tables = new();
    static Dictionary<string, string> current, english;
    static Dictionary<string, string> builtIn;
    const string BuiltInEnglish = "Splinerush.strings.en.json";

    /// <summary>Where the tables are read from; tests may point it elsewhere.</summary>
    public static string Folder { get; set; } = Path.Combine(AppContext.BaseDirectory, "content", "strings");

    public static string Language { get; private set; } = English;

    /// <summary>Keyed texts find their words here from the moment the game's code is loaded, whoever builds a screen first.</summary>
#pragma warning disable CA2255 // the engine must not know the game; loading the game's code is the one moment that always comes first
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void InstallLookup() => TextTable.Install(Get);
#pragma warning restore CA2255

    /// <summary>Raised after a language switch, for code that builds strings itself.</summary>
    public static event Action LanguageChanged;

    public static string Get(string key)
    {
        EnsureLoaded();
        if (key == null) return "";
        if (current.TryGetValue(key, out var s) || english.TryGetValue(key, out s) || BuiltIn.TryGetValue(key, out s)) return s;
        return key;
    }

    /// <summary>The key's words with {0}, {1}… filled in.</summary>
    public static string Format(string key, params object[] args)
    {
        return Engine.UI.TextTable.Fill(Get(key), args);
    }

    /// <summary>
    /// A figure with the shown language's decimal mark ("41,22" in German); digits and the rest stay as the invariant
    /// form writes them, so a time reads the same way in every language but for its comma.
    /// </summary>
    public static string Figure(IFormattable value, string format)
    {
        var s = value.ToString(format, CultureInfo.InvariantCulture);
        return Array.IndexOf(DecimalComma, Language) >= 0 ? s.Replace('.', ',') : s;
    }

    static readonly string[] DecimalComma = { German, Spanish, French, Portuguese };

    /// <summary>The language the system asks for when it is one of ours, English otherwise.</summary>
    public static string SystemLanguage(CultureInfo culture = null)
    {
        var code = (culture ?? CultureInfo.CurrentUICulture).TwoLetterISOLanguageName;
        return Array.IndexOf(Languages, code) >= 0 ? code : English;
    }

    /// <summary>The saved choice, or the system language; an unknown saved value counts as no choice.</summary>
    public static string SavedOrSystemLanguage()
    {
        var saved = PlayerPrefs.GetString(PrefsKey, "");
        return Array.IndexOf(Languages, saved) >= 0 ? saved : SystemLanguage();
    }

    /// <summary>Switches every keyed text at once; <paramref name="remember"/> stores the choice.</summary>
    public static void SetLanguage(string language, bool remember = true)
    {
        if (Array.IndexOf(Languages, language) < 0) language = English;
        EnsureLoaded();
        Language = language;
        current = Table(language);
        if (remember) PlayerPrefs.SetString(PrefsKey, language);
        TextTable.Install(Get);
        LanguageChanged?.Invoke();
    }

    /// <summary>The next language after the current one, wrapping round.</summary>
    public static string NextLanguage() => Languages[(Array.IndexOf(Languages, Language) + 1) % Languages.Length];

    /// <summary>One language's table as read from its file (empty when the file is missing or unreadable).</summary>
    public static IReadOnlyDictionary<string, string> TableOf(string language) => Table(language);

    /// <summary>Drops the read tables, so the next look-up reads the files again (tests that move <see cref="Folder"/>).</summary>
    public static void Reload()
    {
        tables.Clear();
        current = english = null;
        SetLanguage(Language, remember: false);
    }

    /// <summary>The English words shipped inside the assembly: the last fallback.</summary>
    internal static IReadOnlyDictionary<string, string> BuiltIn => builtIn ??= ReadBuiltIn();

    static Dictionary<string, string> ReadBuiltIn()
    {
        var t = new Dictionary<string, string>(StringComparer.Ordinal);
        using var stream = typeof(Strings).Assembly.GetManifestResourceStream(BuiltInEnglish);
        if (stream == null) { Log.Warning("built-in English table missing"); return t; }
        var read = JsonSerializer.Deserialize(stream, GameJson.Default.DictionaryStringString);
        if (read != null) foreach (var (k, v) in read) if (v != null) t[k] = v;
        return t;
    }

    static void EnsureLoaded()
    {
        if (current != null) return;
        english = Table(English);
        current = Table(Language);
        TextTable.Install(Get);
    }

    static Dictionary<string, string> Table(string language)
    {
        if (tables.TryGetValue(language, out var t)) return t;
        t = new Dictionary<string, string>(StringComparer.Ordinal);
        var file = Path.Combine(Folder, language + ".json");
        try
        {
            var read = JsonSerializer.Deserialize(File.ReadAllText(file), GameJson.Default.DictionaryStringString);
            if (read != null) foreach (var (k, v) in read) if (v != null) t[k] = v;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"{file}: {e.Message}");
        }
        tables[language] = t;
        return t;
    }
}
