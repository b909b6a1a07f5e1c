namespace Velmora.Game.Frame;

/// <summary>The names of the game's events.</summary>
public static class EventConstant
{
    public const string EVENT_REFRESH_MONEY = "event_refresh_money";
    public const string EVENT_REFRESH_COIN = "event_refresh_coin";
    public const string EVENT_REFRESH_SCORE = "event_refresh_score";
    public const string EVENT_REFRESH_HIGH_SCORE = "event_refresh_high_score";
    public const string EVENT_GAME_PAUSE = "event_game_pause";
    public const string EVENT_GAME_WIN = "event_game_win";
    public const string EVENT_HAMMER_NUM = "event_hammer_num";
    public const string EVENT_MAGIC_NUM = "event_magic_num";
    public const string EVENT_HAMMER_CLICK = "event_hammer_click";
    public const string EVENT_MAGIC_CLICK = "event_magic_click";
    public const string EVENT_REFRESH_TARGET_NUM = "event_refresh_target_num";
    public const string EVENT_BLOCK_DJ_CLICK = "event_block_dj_click";
    public const string EVENT_BLOCK_CLICK = "event_block_click";
    public const string EVENT_FLY_MONEY = "event_fly_money";
    public const string EVENT_ROLL_MONEY = "event_roll_money";
    /// <summary>The money counter rolls up to the balance, which already holds the amount (a red packet's flight ends).</summary>
    public const string EVENT_SHOW_MONEY = "event_show_money";
    public const string EVENT_HEAD_ANIMATION = "event_head_animation";
    /// <summary>A block's merge is decided: the block it lands on and the score it makes (the "+N" over it).</summary>
    public const string EVENT_BLOCK_MERGE = "event_block_merge";
    public const string EVENT_TASK_FLY_MONEY = "event_task_fly_money";
    public const string EVENT_CHANGE_MONEY_CANVAS = "event_change_money_canvas";
}
