#!/usr/bin/env bash
# Makes assets/fonts/velmora-cjk.ttf: the subset of WenQuanYi Micro Hei (Debian's fonts-wqy-microhei,
# Apache-2.0) that covers every character the game's texts use, plus a base set of common characters
# so that most new texts need no regeneration. Writes assets/fonts/chars.txt (the character list the
# game loads its glyphs from) and copies the font's licence beside it.
#
# Needs: apt-get install -y fonts-wqy-microhei fonttools
# Run from anywhere: scripts/make-font.sh
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
source_font="${VELMORA_FONT_SOURCE:-/usr/share/fonts/truetype/wqy/wqy-microhei.ttc}"
copyright="/usr/share/doc/fonts-wqy-microhei/copyright"
apache="/usr/share/common-licenses/Apache-2.0"
out="$root/assets/fonts"

[ -f "$source_font" ] || { echo "make-font: $source_font not found (apt-get install -y fonts-wqy-microhei)" >&2; exit 1; }

# Debian's fonttools lives in the system Python, which may not be the first python3 on the PATH.
py=""
for candidate in python3 /usr/bin/python3; do
  if command -v "$candidate" >/dev/null && "$candidate" -c 'import fontTools' 2>/dev/null; then py="$candidate"; break; fi
done
[ -n "$py" ] || { echo "make-font: no Python with fontTools (apt-get install -y fonttools)" >&2; exit 1; }

mkdir -p "$out"
"$py" - "$root" "$source_font" "$out" <<'PYTHON'
import pathlib, sys
from fontTools import subset
from fontTools.ttLib import TTCollection

root, source_font, out = pathlib.Path(sys.argv[1]), sys.argv[2], pathlib.Path(sys.argv[3])

# Common characters of a casual game in Chinese: numbers, money, rewards, levels, settings, dialogs,
# the most frequent characters of everyday text, and the full-width punctuation.
BASE = (
    "的一是不了人我在有他这为之大来以个中上们到说国和地也子时道出而要于就下得可你年生自会那后能对着事其里所去行过"
    "家十用发天如然作方成者多日都三小军二无同么经法当起与好看学进种将还分此心前面又定见只主没公从知已想开手头"
    "实现样全回等部度意但新外问次因向些本她通位比动两长把第最正间电使体名力少话员理加至外明关机因很点其它"
    "今再给已真体放果老相打物机内提美被常应听程走入先才接气重世已件更活结报快完记万千百零一二三四五六七八九十"
    "元角分块钱金币银红包现提领取奖励得获积分兑换余额账户充值支付微信宝转帐收益翻倍双倍额外连续累计签到每日任务"
    "等级关卡卡片解锁升级经验值星钻石礼物箱开启抽奖幸运转盘概率惊喜大奖福利活动限时免费购买商店道具锤子炸弹刷新"
    "洗牌撤销提示时间倒计秒钟分小时天周月年合并成消除方块格子数字最高目标分数记录排行榜好友邀请分享复活继续失败"
    "胜利成功恭喜挑战模式游戏开始结束暂停返回主页首页菜单设置音乐音效声音震动振动语言帮助说明规则玩法教程新手引导"
    "隐私政策用户协议服务条款同意拒绝确定取消关闭打开确认提交保存删除重试重新加载中网络连接错误异常请稍后再试没有"
    "广告视频观看跳过播放完毕即可立即马上快速看完就能获得奖励不足需要还差可以已经满了上限今日次数用完明天再来"
    "登录注册退出账号设备版本更新检查下载安装当前最新系统通知消息邮件客服反馈意见建议联系我们关于感谢支持"
    "寿司合乐甜点水果蛋糕饼干糖果苹果香蕉橙子葡萄西瓜草莓樱桃柠檬桃梨菠萝猕猴芒椰荔枝饭团鱼虾蟹米面茶奶咖啡"
    "猫狗兔熊鸟花草树叶云雨雪风阳光彩虹海洋山河湖岛城市村庄房屋店铺厨师顾客老板员工朋友伙伴宝箱钥匙锁门窗"
    "红橙黄绿青蓝紫白黑灰粉金银色彩亮暗大小多少高低长短快慢新旧好坏真假对错左右上下前后里外东南西北中间"
    "点击按住拖动滑动移动放下选择选中放置交换旋转合成升级进化解锁收集完成达成领取获取兑现提现到账审核处理"
    "第次个只张份件项条位名级层关轮局场回步颗枚把块片盒包袋瓶杯碗盘份"
    "您好欢迎亲爱的玩家小伙伴加油太棒了真厉害再接再厉哇哦呀吧呢吗啊嗯嘿哈恭喜发财吉祥如意万事顺心想事成"
    "是否要确定离开吗放弃本局进度将会丢失保留恢复存档读取清空重置初始化正在请等待耐心稍候片刻马上就好"
    "今天昨天明天本周上周下周早上中午下午晚上凌晨星期周一二三四五六日春夏秋冬节日假期新年快乐生日"
    "能量体力心生命血量攻击防御速度力量智慧魔法技能效果状态增加减少提升降低变化保持改变调整切换"
    "总共合计平均最多最少超过低于等于不到约大概左右正好刚好仅剩剩余还有已有拥有共计总计当前目前"
    "打开关闭开关启用禁用允许禁止显示隐藏展开收起全部部分其他更多详情查看浏览搜索筛选排序列表"
    "问题答案原因结果方法办法方式情况条件要求标准水平能力机会希望梦想目的意思感觉觉得认为知道明白"
    "这个那个哪个什么怎么为什么如何多少几谁哪里这里那里这样那样一样一起一直一定一般一点一些"
)
ASCII = "".join(chr(c) for c in range(0x20, 0x7F))
PUNCTUATION = "，。！？：；、“”‘’（）【】《》〈〉「」『』…—～·￥％＋－×÷＝＜＞／＼＃＆＊＠０１２３４５６７８９"


def literals(text):
    """The contents of the string and character literals of C# source, comments skipped."""
    i, n = 0, len(text)
    while i < n:
        c = text[i]
        if text.startswith("//", i):
            i = text.find("\n", i)
            i = n if i < 0 else i
        elif text.startswith("/*", i):
            i = text.find("*/", i + 2)
            i = n if i < 0 else i + 2
        elif c == '"' or (c in "$@" and '"' in text[i:i + 3]):
            j = i
            while text[j] in "$@":
                j += 1
            verbatim = "@" in text[i:j]
            quotes = 0
            while j < n and text[j] == '"':
                quotes += 1
                j += 1
            if quotes >= 3:                      # raw literal: ends at the same run of quotes
                end = text.find('"' * quotes, j)
                end = n if end < 0 else end
                yield text[j:end]
                i = end + quotes
            elif quotes == 2:                    # empty literal
                i = j
            else:
                start = j
                while j < n:
                    if text[j] == "\\" and not verbatim:
                        j += 2
                        continue
                    if text[j] == '"':
                        if verbatim and text.startswith('""', j):
                            j += 2
                            continue
                        break
                    if text[j] == "\n" and not verbatim:
                        break
                    j += 1
                yield text[start:j]
                i = j + 1
        elif c == "'":
            j = i + 1
            while j < n and text[j] != "'" and text[j] != "\n":
                j += 2 if text[j] == "\\" else 1
            yield text[i + 1:j]
            i = j + 1
        else:
            i += 1


used = set()
for path in sorted((root / "src").rglob("*.cs")):
    if any(part in ("bin", "obj") for part in path.parts):
        continue
    for literal in literals(path.read_text(encoding="utf-8-sig")):
        used.update(ch for ch in literal if ord(ch) > 0x7E)

wanted = set(ASCII) | set(PUNCTUATION) | set(BASE) | used
font = TTCollection(source_font).fonts[0]
cmap = font.getBestCmap()
missing = sorted(ch for ch in used if ord(ch) not in cmap)
if missing:
    sys.exit("make-font: the font has no glyph for " + " ".join(f"{ch!r} (U+{ord(ch):04X})" for ch in missing))
chars = "".join(sorted(ch for ch in wanted if ord(ch) in cmap))

(out / "chars.txt").write_text(chars + "\n", encoding="utf-8")
subset.main([
    source_font, "--font-number=0",
    "--text-file=" + str(out / "chars.txt"),
    "--output-file=" + str(out / "velmora-cjk.ttf"),
    "--layout-features=*", "--no-hinting",
])
print(f"make-font: {len(chars)} characters ({len(used)} from the game's texts)")
PYTHON

{ cat "$copyright"; printf '\n\n'; cat "$apache"; } > "$out/LICENSE-wqy-microhei.txt"
ls -l "$out"
