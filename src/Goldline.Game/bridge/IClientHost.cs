using Goldline.Game.Core;

namespace Goldline.Game.Bridge;

/// <summary>The host application as the game sees it: a named operation with one text argument, fire and
/// forget. The host answers later by calling the receiver (<see cref="ClientIdeMessage"/>) by name.</summary>
public interface IClientHost
{
    void Call(string name, string parameter);

    /// <summary>What the host could not use of its own settings, each named with its file, line and member (the
    /// game shows them with its own configuration faults); none by default.</summary>
    IReadOnlyList<TextRef> SettingsErrors => [];
}
