/*
 * Guards against texts that would show without a glyph. The main test extracts the literals of the
 * C# sources under RepoPaths.Src with CSharpLiterals and looks up their characters in the set read
 * from chars.txt. A second test checks the demonstration's title and some basic characters, and
 * that the font and its licence are there. The last one pins down the extractor itself, since a
 * literal it missed would go unchecked.
 */
using System.Text;
using Velmora.Desktop.Tests.Demo;
using Velmora.Desktop.Tests.Support;

namespace Velmora.Desktop.Tests.Assets;

/// <summary>Every character a text of the game can show must be in the bundled font subset.</summary>
public class FontCoverageTests
{
    /// <summary>
    /// Holds code points and not chars, so a character that takes two UTF-16 units is looked up as
    /// one.
    /// </summary>
    private static readonly HashSet<int> FontChars =
        File.ReadAllText(Path.Combine(RepoPaths.Fonts, "chars.txt"), Encoding.UTF8).EnumerateRunes().Select(r => r.Value).ToHashSet();

    [Fact]
    public void EveryCharacterOfTheSourcesTextsIsInTheFont()
    {
        // Sorted by ordinal at both levels, so the failure message reads the same whatever order
        // the file system lists the files in.
        var missing = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        int files = 0;
        foreach (var path in Directory.EnumerateFiles(RepoPaths.Src, "*.cs", SearchOption.AllDirectories))
        {
            // Forward slashes on every platform let the split below find the bin and obj folders,
            // whose generated sources are left out.
            var relative = Path.GetRelativePath(RepoPaths.Root, path).Replace('\\', '/');
            if (relative.Split('/').Any(p => p is "bin" or "obj")) continue;
            files++;
            foreach (var literal in CSharpLiterals.Extract(File.ReadAllText(path, Encoding.UTF8)))
                foreach (var rune in literal.EnumerateRunes())
                    if (!Rune.IsControl(rune) && !FontChars.Contains(rune.Value))
                    {
                        // For example '金' gives the key "'金' (U+91D1)"; the files that use the
                        // character gather under it.
                        var key = $"'{rune}' (U+{rune.Value:X4})";
                        if (!missing.TryGetValue(key, out var where)) missing[key] = where = new SortedSet<string>(StringComparer.Ordinal);
                        where.Add(relative);
                    }
        }

        // Without this a wrong folder would find no files, so nothing missing, and the test would
        // pass.
        Assert.True(files > 20, "the sources were found");
        Assert.True(missing.Count == 0,
            "characters used in texts but missing from the font (run scripts/make-font.sh): " +
            string.Join("; ", missing.Select(m => $"{m.Key} in {string.Join(", ", m.Value)}")));
    }

    [Fact]
    public void TheFontCoversTheDemonstrationAndTheBasics()
    {
        var needed = DemoBootstrap.TitleText + "开始游戏，！？：（）元0123456789 ABCxyz";

        Assert.All(needed.EnumerateRunes(), r => Assert.Contains(r.Value, FontChars));
        Assert.True(File.Exists(Path.Combine(RepoPaths.Fonts, "velmora-cjk.ttf")));
        Assert.Contains("Apache", File.ReadAllText(Path.Combine(RepoPaths.Fonts, "LICENSE-wqy-microhei.txt")));
    }

    /// <summary>
    /// Each row gives a source and its expected literals joined by "|". In the fifth row the empty
    /// string adds nothing, else the result would end in "|"; in the last the escape keeps its
    /// backslash.
    /// </summary>
    [Theory]
    [InlineData("var a = \"金币\"; // 注释", "金币")]
    [InlineData("/* 注释 \"假\" */ var b = @\"原\"\"样\";", "原\"样")]
    [InlineData("var c = $\"得到{n}元\";", "得到{n}元")]
    [InlineData("var d = \"\"\"\n  多行\"文字\n  \"\"\";", "\n  多行\"文字\n  ")]
    [InlineData("char e = '兑'; var f = \"\";", "兑")]
    [InlineData("var g = \"转\\\"义\";", "转\\\"义")]
    public void LiteralsAreFoundAndCommentsAreNot(string source, string expected) =>
        Assert.Equal(expected, string.Join('|', CSharpLiterals.Extract(source)));
}
