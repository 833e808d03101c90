namespace Goldline.Game.Core;

/// <summary>The application core's diagnostic lines: written only while <see cref="GameManager.isDbugLog"/> is on.</summary>
internal static class GameLog
{
    public static void Log(string message)
    {
        if (GameManager.isDbugLog) Debug.Log(message);
    }
}
