using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;

namespace Goldline.Game.Bridge;

/// <summary>The contracts of the host's messages as the bridge reads and writes them, made when the game is compiled.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(List<string>))]
[JsonSerializable(typeof(NoxNaviteAdData))]
internal sealed partial class BridgeRecords : JsonSerializerContext
{
#pragma warning disable CA2255 // the records must be known before the first of them is read, wherever that happens
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => JsonMapper.Register(Default);
}
