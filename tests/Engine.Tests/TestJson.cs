/*
 * Generates the JSON metadata for the test records at compile time and registers it with
 * JsonRecord when the test assembly loads.
 */
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Splinerush.Engine.Storage;
using Splinerush.Engine.Tests.Core;
using Splinerush.Engine.Tests.Storage;

namespace Splinerush.Engine.Tests;

/// <summary>The records these tests write and read, generated as the game's are.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, IgnoreReadOnlyFields = true, IgnoreReadOnlyProperties = true,
    NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(JsonRecordTests.Profile))]
[JsonSerializable(typeof(JsonRecordTests.WithSpecialFloat))]
[JsonSerializable(typeof(AnimationCurveTests.CurveHolder))]
internal sealed partial class TestJson : JsonSerializerContext
{
#pragma warning disable CA2255
    /// <summary>
    /// Runs before other code of this module, so no test has to register first. A new record needs
    /// its own JsonSerializable line above.
    /// </summary>
    [ModuleInitializer]
    internal static void RegisterRecords() => JsonRecord.Register(Default);
#pragma warning restore CA2255
}
