using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using Splinerush.Engine.Storage;
using Splinerush.Game.Levels;
using Splinerush.Game.Services;
using Splinerush.Game.Trial;
using Splinerush.Game.Vehicles;

namespace Splinerush.Game.Data;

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
[JsonSerializable(typeof(Tuning))]
[JsonSerializable(typeof(LevelFile))]
[JsonSerializable(typeof(LevelCatalogue.Listing))]
[JsonSerializable(typeof(Dictionary<string, string>))]
// Analytics records: their members, in order, are the event's name and parameters.
[JsonSerializable(typeof(Feature_AD_STATUS))]
[JsonSerializable(typeof(Feature_LEVEL_STATUS))]
[JsonSerializable(typeof(USER_PROPERTIES))]
[JsonSerializable(typeof(Feature_APP_REMOVE))]
[JsonSerializable(typeof(Feature_SESSION_START))]
[JsonSerializable(typeof(Feature_RATE))]
[JsonSerializable(typeof(Feature_AD_STATUS.EVENT_NAME), TypeInfoPropertyName = "Feature_AD_STATUS_EVENT_NAME")]
[JsonSerializable(typeof(Feature_LEVEL_STATUS.EVENT_NAME), TypeInfoPropertyName = "Feature_LEVEL_STATUS_EVENT_NAME")]
[JsonSerializable(typeof(Feature_APP_REMOVE.EVENT_NAME), TypeInfoPropertyName = "Feature_APP_REMOVE_EVENT_NAME")]
[JsonSerializable(typeof(Feature_SESSION_START.EVENT_NAME), TypeInfoPropertyName = "Feature_SESSION_START_EVENT_NAME")]
[JsonSerializable(typeof(Feature_RATE.EVENT_NAME), TypeInfoPropertyName = "Feature_RATE_EVENT_NAME")]
[JsonSerializable(typeof(Feature_AD_STATUS.ACTION_NAME), TypeInfoPropertyName = "Feature_AD_STATUS_ACTION_NAME")]
[JsonSerializable(typeof(Feature_LEVEL_STATUS.ACTION_NAME), TypeInfoPropertyName = "Feature_LEVEL_STATUS_ACTION_NAME")]
public sealed partial class GameJson : JsonSerializerContext
{
#pragma warning disable CA2255 // the game's records must be known before anything reads one, tests included
    [ModuleInitializer]
    internal static void RegisterRecords() => JsonRecord.Register(Default);
#pragma warning restore CA2255
}
