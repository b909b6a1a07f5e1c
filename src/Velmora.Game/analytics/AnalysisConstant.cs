/*
 * Holds the event names as string constants, shared so that callers need not repeat the literals.
 * Being const, each value is compiled into the code that uses it, so a change takes effect only
 * where that code is rebuilt.
 */
namespace Velmora.Game.Analytics;

/// <summary>The names of analytics events.</summary>
public static class AnalysisConstant
{
    public const string REG = "Reg";
    public const string START = "start";
    public const string RED_CASH_FIRST_SHOW = "red_cash_first_show";
    public const string RED_CASH_FIRST_CLICK_OPEN = "red_cash_first_click_open";
    public const string RED_CASH_DIALOG_SHOW = "red_cash_dialog_show";
    public const string RED_CASH_DIALOG_CLICK_OPEN = "red_cash_dialog_click_open";
    public const string RED_CASH_DIALOG_REQUEST = "red_cash_dialog_request";
    public const string AD_RV_SHOW = "ad_rv_show";
    public const string AD_INTER_REQUEST = "ad_inter_request";
    public const string AD_INTER_SHOW = "ad_inter_show";
    public const string AD_NATIVE_SHOW = "ad_native_show";
    public const string AD_SPLASH_REQUEST = "ad_splash_request";
    public const string AD_SPLASH_SHOW = "ad_splash_show";
    /// <summary>
    /// The trailing underscore belongs to the value, so text appended to it needs no separator.
    /// </summary>
    public const string NEW_USER_MERGE = "new_user_megrge_";
}
