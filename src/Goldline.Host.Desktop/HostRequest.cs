namespace Goldline.Host.Desktop;

/// <summary>One call of the game to the desktop host, or one answer of the host to the game: an operation
/// name and its one text.</summary>
public readonly record struct HostRequest(string Name, string Parameter);
