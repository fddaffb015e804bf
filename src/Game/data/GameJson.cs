using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using Splinerush.Engine.Storage;
using Splinerush.Game.Levels;

namespace Splinerush.Game;

/// <summary>
/// Every shape the game reads or writes as JSON, generated at build time so the game needs no reflection to
/// load a save, a level or a string table (and so runs built ahead of time). A new record goes on this list.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, IgnoreReadOnlyFields = true, IgnoreReadOnlyProperties = true,
    NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(UserData))]
[JsonSerializable(typeof(Data_User))]
[JsonSerializable(typeof(BestTimes))]
[JsonSerializable(typeof(MedalBook))]
[JsonSerializable(typeof(CountryData))]
[JsonSerializable(typeof(PlayerNamePool.File))]
[JsonSerializable(typeof(CatalogueFile))]
[JsonSerializable(typeof(LevelFile))]
[JsonSerializable(typeof(LevelCatalogue.Listing))]
[JsonSerializable(typeof(Dictionary<string, string>))]
public sealed partial class GameJson : JsonSerializerContext
{
#pragma warning disable CA2255 // the game's records must be known before anything reads one, tests included
    [ModuleInitializer]
    internal static void RegisterRecords() => JsonRecord.Register(Default);
#pragma warning restore CA2255
}
