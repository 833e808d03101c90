using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;

namespace Goldline.Game.Core;

/// <summary>The contracts of the records this folder reads and writes as JSON (the balance tables, the player's
/// record), made when the game is compiled and registered with the <see cref="JsonMapper"/> as the assembly loads.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(PlayerData))]
[JsonSerializable(typeof(List<SoliderCfg>))]
[JsonSerializable(typeof(List<LevelCfg>))]
[JsonSerializable(typeof(List<LevelAI>))]
[JsonSerializable(typeof(List<TowerCfg>))]
internal sealed partial class CoreRecords : JsonSerializerContext
{
#pragma warning disable CA2255 // the records must be known before the first of them is read, wherever that happens
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => JsonMapper.Register(Default);
}
