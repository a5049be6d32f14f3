using System.Text.Json;
using System.Text.Json.Serialization;
using Tintvale.Engine.Extentions;
using Tintvale.Game.Features.Title;
using Tintvale.Game.Puzzle;
using Tintvale.Game.Services.Audio;
using Tintvale.Game.Styles;

namespace Tintvale.Game.App;

/// <summary>Compile-time JSON metadata for the packaged data read while the game starts (descriptor, bottle templates,
/// catalogue): the reflection metadata of a first read costs tens of milliseconds per type. The options are
/// <see cref="Platform.Serialization.Json.Options"/>'.</summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    NumberHandling = JsonNumberHandling.AllowReadingFromString,
    GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(AudioServiceDescriptor))]
[JsonSerializable(typeof(BottleTemplateData))]
[JsonSerializable(typeof(CatalogLibrary))]
[JsonSerializable(typeof(TitleBottleData))]
internal sealed partial class GameJsonContext : JsonSerializerContext;

/// <summary>The same for the designer tables (levels, rewards, palette), kept apart because the level table's reader
/// prepares its own metadata on its worker.</summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    NumberHandling = JsonNumberHandling.AllowReadingFromString,
    GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(DataObject<LevelSource>))]
[JsonSerializable(typeof(DataObject<int>))]
[JsonSerializable(typeof(LevelDataEntry))]
[JsonSerializable(typeof(WaterColorPalette))]
internal sealed partial class GameTablesJsonContext : JsonSerializerContext;
