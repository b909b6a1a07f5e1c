/*
 * Fixed Chinese wording that HouseAdOverlay and HouseNativeCard put into their labels, with the
 * badge text shared by both.
 */
namespace Velmora.Desktop.Ads;

/// <summary>What the house adverts say: they promote the game itself.</summary>
public static class HouseAdTexts
{
    public const string BADGE = "广告";
    public const string VIDEO_TITLE = "视频广告";
    public const string INTERSTITIAL_TITLE = "精彩推荐";
    public const string HEADLINE = "寿司合合乐 · 新口味上线";
    public const string TAGLINE = "三文鱼、玉子、金枪鱼，合出一桌好味道";
    /// <summary>
    /// HouseAdOverlay passes this to string.Format with the whole seconds left, so {0} must stay
    /// and literal braces would need doubling.
    /// </summary>
    public const string COUNTDOWN = "{0}秒后可领取奖励";
    public const string REWARDED = "已获得奖励";
    public const string INTERSTITIAL_NOTE = "关闭广告后继续游戏";
    public const string FOOTER = "本广告由游戏自家推广";
    public const string NATIVE_TITLE = "寿司合合乐";
    public const string NATIVE_DESCRIPTION = "新口味上线：合出一桌好味道";
    public const string CALL_TO_ACTION = "立即试玩";
}
