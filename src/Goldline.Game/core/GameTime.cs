/*
 * Holds a calendar time starting at 08:00, month 1, day 1; no field updates another.
 */
namespace Goldline.Game.Core;

/// <summary>An in-game calendar time.</summary>
public class GameTime
{
    public float allTime = 160.0f;
    public int month = 1;
    public int day = 1;
    public int hour = 8;
    public int minute;
    public int week = 1;
}
