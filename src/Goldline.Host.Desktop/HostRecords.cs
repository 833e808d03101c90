using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Goldline.Game.Bridge;

namespace Goldline.Host.Desktop;

/// <summary>The contracts of the host's own files and messages (its settings, the advertisement catalogue, the
/// advertisement it answers with), made when the host is compiled and registered as the assembly loads.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(DesktopHostSettings))]
[JsonSerializable(typeof(AdCatalogue))]
[JsonSerializable(typeof(NoxNaviteAdData))]
internal sealed partial class HostRecords : JsonSerializerContext
{
#pragma warning disable CA2255 // the host's records must be known before its settings are read
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterAll() => JsonMapper.Register(Default);
}
