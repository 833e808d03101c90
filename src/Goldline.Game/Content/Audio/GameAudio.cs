namespace Goldline.Game.Content.Audio;

/// <summary>The game's music and sounds, registered as resources under "Music/".</summary>
public static class GameAudio
{
    public static void Register(World world)
    {
    }
}
