/*
 * Tells reward kinds apart; RewardManager's own rewards are always RED_BAG_MONEY.
 */
namespace Velmora.Game.Economy;

public enum RewardType
{
    RED_BAG_MONEY = 0,
    TURNTABLE_MONEY = 1,
    TURNTABLE_PROPS = 2,
    TURNTABLE_WITH_DRAW_100 = 3,
    TURNTABLE_WITH_DRAW_200 = 4,
}
