/*
 * Checks how TextLayout.Lines splits a text, with the width of a character passed in as a function
 * so that no font is loaded. The tables join the lines with | and compare them exactly; the last
 * test uses uneven widths and checks what must hold for the lines instead.
 */
using System.Text;
using Velmora.Desktop.Tests.Support;
using Velmora.Desktop.Window;

namespace Velmora.Desktop.Tests.Window;

[Collection(ProcessWide.Name)]
public class TextLayoutTests
{
    // Every character one unit wide keeps the expected lines readable.
    private static float Unit(Rune _) => 1;

    /// <summary>
    /// A closing mark may hang past the width instead of starting a line: 合并相， takes 4 units at
    /// width 3. An opening mark moves down to the text it opens.
    /// </summary>
    [Theory]
    [InlineData("合并相同的数字", 10, "合并相同的数字")]
    [InlineData("合并相同的数字", 3, "合并相|同的数|字")]
    [InlineData("合并相，同", 3, "合并相，|同")]
    [InlineData("已点击次，继续加油！", 4, "已点击次，|继续加油！")]
    [InlineData("merge the same numbers", 10, "merge the|same|numbers")]
    [InlineData("a wonderfully long word", 6, "a|wonder|fully|long|word")]
    [InlineData("金币 1280 元", 6, "金币|1280 元")]
    [InlineData("第一行\n第二行很长", 4, "第一行|第二行很|长")]
    [InlineData("阅读并同意《用户协议》", 5, "阅读并同意|《用户协议》")]
    [InlineData("请阅读“说明”（附件）", 4, "请阅读|“说明”|（附件）")]
    [InlineData("同意与《用户协议》", 3, "同意与|《用户|协议》")]
    [InlineData("", 4, "")]
    public void WrappingBreaksChineseAnywhereAndOtherTextBetweenWords(string text, float width, string expected) =>
        Assert.Equal(expected, string.Join('|', TextLayout.Lines(text, wrap: true, width, Unit)));

    /// <summary>
    /// The width of 2 is far too small for these texts, so whole lines show that it is ignored.
    /// </summary>
    [Theory]
    [InlineData("一行很长的文字不换行", "一行很长的文字不换行")]
    [InlineData("两行\r\n文字", "两行|文字")]
    public void WithoutWrappingOnlyLineBreaksBreak(string text, string expected) =>
        Assert.Equal(expected, string.Join('|', TextLayout.Lines(text, wrap: false, 2, Unit)));

    [Fact]
    public void LinesStayWithinTheWidthForRealAdvances()
    {
        // Narrow Latin, wide CJK, as a real font measures them.
        float Advance(Rune r) => r.Value < 0x2E80 ? 0.55f : 1f;

        var lines = TextLayout.Lines("恭喜获得 Lucky Bonus 奖励 x2，明天再来领取更多金币吧", wrap: true, 6.5f, Advance);

        Assert.True(lines.Count > 2);
        // The extra unit leaves room for one hanging closing mark, at most 1 wide here.
        Assert.All(lines, l => Assert.True(TextLayout.Width(l, Advance) <= 6.5f + 1f, $"\"{l}\" is too wide"));
        // Spaces are left out of the comparison because a break swallows the one it falls on.
        Assert.Equal("恭喜获得 Lucky Bonus 奖励 x2，明天再来领取更多金币吧".Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
    }
}
