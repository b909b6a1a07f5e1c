using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The day of the year (1 to 366) of the local date; every daily reset compares it for inequality.</summary>
public static class DayNumber
{
    public static int Today => World.Current.Clock.Now.DayOfYear;
}
