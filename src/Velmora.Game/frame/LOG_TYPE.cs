namespace Velmora.Game.Frame;

/// <summary>The category of a log line; the value picks its colour tag.</summary>
public enum LOG_TYPE
{
    NONE = 0,
    ERROR = 1,
    BUG = 2,
    TAG = 3,
    HTTP = 4,
    ADS = 5,
    Event = 6,
}
