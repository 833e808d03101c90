using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;

namespace Goldline.Game.Screens;

/// <summary>The contracts of the records the screens keep as JSON (the sign-in cycle), made when the game is compiled.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(Serialization<SignInDate>))]
internal sealed partial class ScreenRecords : JsonSerializerContext
{
#pragma warning disable CA2255 // the records must be known before the first of them is read, wherever that happens
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => JsonMapper.Register(Default);
}
