using System.Text;
using Velmora.Game.Frame;

namespace Velmora.Game.Pages;

/// <summary>
/// The texts of the pages the game ships: how to play, the privacy policy, the user agreement and
/// the feedback note. They describe this edition as it is (everything on the player's computer,
/// its own server beside it), so a change of what the game keeps or sends is a change here too.
/// </summary>
public static class GamePages
{
    public static string Title(GamePage page) => page switch
    {
        GamePage.Help => "玩法说明",
        GamePage.Privacy => "隐私政策",
        GamePage.User => "用户协议",
        _ => "意见反馈",
    };

    public static string Body(GamePage page) => page switch
    {
        GamePage.Help => Help(),
        GamePage.Privacy => Privacy,
        GamePage.User => User,
        _ => Feedback,
    };

    private const string Rules =
        "【规则】\n" +
        "寿司从上方一个个落下，把它放进五列中的一列。\n" +
        "相同的寿司碰在一起就合成一个，数字翻倍，还能接着连环合成。\n" +
        "合成出目标数字就过关，目标随之翻倍。\n" +
        "寿司堆到顶就输了：可以用金币或看视频继续。\n" +
        "\n" +
        "【操作】\n" +
        "鼠标指向哪一列，点击，寿司就落到哪一列。\n" +
        "按住左右拖动也能移动，向下一划快速落下。\n" +
        "锤子敲碎同一数字的全部寿司，魔法棒让一个寿司的数字翻倍。\n" +
        "\n" +
        "【按键】\n";

    private static string Help()
    {
        var text = new StringBuilder(Rules);
        foreach (var (keys, action) in GameKeys.List) text.Append(keys).Append('：').Append(action).Append('\n');
        return text.ToString().TrimEnd('\n');
    }

    private const string Privacy =
        "寿司合合乐重视您的隐私。本政策说明游戏保存和发送哪些信息，以及用来做什么。\n" +
        "\n" +
        "一、保存的信息\n" +
        "得分、金币、道具、红包余额、任务和签到进度，保存在您电脑上的数据文件夹里，只有您的系统账户能读取。\n" +
        "\n" +
        "二、发送的信息\n" +
        "游戏在您的设备上生成一个随机编号，用它登录游戏服务器，结算红包和余额；游戏中的操作记录（如开始游戏、看视频、领红包）也会发给服务器，用来统计和改进游戏。默认的服务器随游戏运行在您自己的电脑上。\n" +
        "\n" +
        "三、不做的事\n" +
        "不收集姓名、电话、位置和通讯录，不把信息出售或提供给他人。\n" +
        "\n" +
        "四、您的选择\n" +
        "删除数据文件夹即可清除全部游戏数据；在设置文件中把 Analytics:Upload 设为 false，操作记录就只留在本机。";

    private const string User =
        "欢迎游玩寿司合合乐。开始游戏即表示您同意本协议。\n" +
        "\n" +
        "一、游戏内容\n" +
        "这是一款休闲合成游戏。金币、道具和碎片只能在游戏中使用，不能兑换现金。\n" +
        "\n" +
        "二、现金红包\n" +
        "红包金额以游戏服务器的记录为准。提现须达到提现页面写明的条件，并经人工审核；用作弊、修改数据等方式得到的红包无效。\n" +
        "\n" +
        "三、广告\n" +
        "部分奖励需要看完视频广告才能领取，广告内容由广告方负责。\n" +
        "\n" +
        "四、游戏数据\n" +
        "游戏数据保存在您的电脑上，删除数据文件夹会清除进度和余额，请妥善保管。\n" +
        "\n" +
        "五、适度游戏\n" +
        "请合理安排时间，注意休息。\n" +
        "\n" +
        "六、协议更新\n" +
        "本协议可能随游戏更新而调整，新的内容随新版本一起提供。";

    private const string Feedback =
        "遇到问题或有好点子，欢迎告诉我们。\n" +
        "\n" +
        "反馈时请写上：\n" +
        "发生了什么，在哪个画面；\n" +
        "能不能再次出现，怎样出现；\n" +
        "游戏版本（在设置面板底部）。\n" +
        "\n" +
        "每一条反馈我们都会认真看。";
}
