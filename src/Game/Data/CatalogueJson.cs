using System.Text.Json.Serialization;

namespace Rampart.Game.Data;

/// <summary>
/// The catalogues' reading code, made when the game is built rather than by reflection at start-up:
/// the configuration files, quests, spells, traps and the training room.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(GameConfig))]
[JsonSerializable(typeof(CharacterConfig))]
[JsonSerializable(typeof(MissionConfig))]
[JsonSerializable(typeof(StoreConfig))]
[JsonSerializable(typeof(AdvertsConfig))]
[JsonSerializable(typeof(Quest))]
[JsonSerializable(typeof(SpellConfig))]
[JsonSerializable(typeof(TrapConfig))]
[JsonSerializable(typeof(TrainingRoomConfig))]
internal sealed partial class CatalogueJson : JsonSerializerContext;
