using Goldline.Game.Bridge;

namespace Goldline.Game.Tests.Support;

/// <summary>A host application for tests: records every call and answers only when the test says so,
/// by calling the receiver by name as a real host would.</summary>
public sealed class ScriptedHost : IClientHost
{
    public List<(string Name, string Parameter)> Calls { get; } = new();

    /// <summary>Runs inside every call, so a test can see the game's state at the moment of the call.</summary>
    public Action<string, string>? OnCall { get; set; }

    public void Call(string name, string parameter)
    {
        Calls.Add((name, parameter));
        OnCall?.Invoke(name, parameter);
    }

    /// <summary>The calls as "Name:Parameter" texts, in order.</summary>
    public List<string> CallTexts => Calls.ConvertAll(c => c.Parameter.Length == 0 ? c.Name : c.Name + ":" + c.Parameter);

    /// <summary>The event ids sent as "ADShowNative", in order.</summary>
    public List<string> Events => Calls.FindAll(c => c.Name == "ADShowNative").ConvertAll(c => c.Parameter);

    /// <summary>Answers through the live receiver's object, like the host's call of a named scene object.</summary>
    public void Answer(string operation, string text)
    {
        var receiver = ClientIdeMessage.Instance ?? throw new InvalidOperationException("No receiver is live.");
        receiver.GameObject.SendMessage(operation, text);
    }
}
