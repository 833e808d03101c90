namespace Goldline.Game;

/// <summary>The host application as the game sees it: a named operation with one text argument, fire and
/// forget. The host answers later by calling the receiver (<see cref="ClientIdeMessage"/>) by name.</summary>
public interface IClientHost
{
    void Call(string name, string parameter);
}
