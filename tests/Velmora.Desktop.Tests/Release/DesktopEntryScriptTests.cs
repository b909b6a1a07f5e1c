using System.Diagnostics;
using System.Text;
using Velmora.Desktop.Tests.Support;

namespace Velmora.Desktop.Tests.Release;

/// <summary>
/// The release's install-desktop-entry.sh, run from unpacked folders whose names hold what a shell,
/// sed or the desktop entry format would take for syntax: the entry it writes names that very folder.
/// </summary>
public class DesktopEntryScriptTests
{
    private const string Template = "[Desktop Entry]\nType=Application\nName=Velmora\nExec=Velmora\nIcon=velmora\nTerminal=false\n";

    [SkippableTheory]
    [InlineData("a & b")]
    [InlineData("it's \"quoted\"")]
    [InlineData("$HOME `id` 50% \\ back|slash; (x)")]
    [InlineData("Ünïcödé 寿司")]
    public void TheEntryNamesTheFolderItWasRunFrom(string name)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the desktop entry is Linux's; this test runs its shell script with /bin/sh");
        using var dir = new TempFolder();
        var folder = Path.Combine(dir.Path, name);
        Directory.CreateDirectory(folder);
        File.Copy(Path.Combine(RepoPaths.Root, "scripts", "install-desktop-entry.sh"), Path.Combine(folder, "install-desktop-entry.sh"));
        File.WriteAllText(Path.Combine(folder, "velmora.desktop"), Template);

        var (code, output) = Sh(Path.Combine(folder, "install-desktop-entry.sh"), dir.File("share"));

        Assert.True(code == 0, output);
        var lines = File.ReadAllLines(Path.Combine(dir.File("share"), "applications", "velmora.desktop"));
        Assert.Equal(Path.Combine(folder, "Velmora"), ExecProgram(Assert.Single(lines, l => l.StartsWith("Exec=", StringComparison.Ordinal))[5..]));
        Assert.Equal(Path.Combine(folder, "velmora.png"), Unescape(Assert.Single(lines, l => l.StartsWith("Icon=", StringComparison.Ordinal))[5..]));
        // Nothing else of the template changed.
        Assert.Equal(["[Desktop Entry]", "Type=Application", "Name=Velmora", "Terminal=false"],
            lines.Where(l => !l.StartsWith("Exec=", StringComparison.Ordinal) && !l.StartsWith("Icon=", StringComparison.Ordinal)));
    }

    private static (int Code, string Output) Sh(string script, string dataHome)
    {
        var info = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(script);
        info.Environment["XDG_DATA_HOME"] = dataHome;
        using var sh = Process.Start(info)!;
        var output = sh.StandardOutput.ReadToEnd() + sh.StandardError.ReadToEnd();
        sh.WaitForExit();
        return (sh.ExitCode, output);
    }

    // A value's escapes (\s \n \t \r \\), as a desktop entry reader undoes them.
    private static string Unescape(string value)
    {
        var text = new StringBuilder();
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] != '\\' || i + 1 == value.Length) { text.Append(value[i]); continue; }
            char next = value[++i];
            text.Append(next switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', _ => next });
        }
        return text.ToString();
    }

    // The Exec key's program, as a launcher reads it: the value unescaped, then one double-quoted
    // argument with \" \` \$ \\ inside, and %% for a percent sign.
    private static string ExecProgram(string value)
    {
        var exec = Unescape(value);
        Assert.True(exec.Length >= 2 && exec[0] == '"' && exec[^1] == '"', "the program is one quoted argument: " + exec);
        var text = new StringBuilder();
        for (int i = 1; i < exec.Length - 1; i++)
        {
            char c = exec[i];
            if (c == '\\') { char next = exec[++i]; Assert.Contains(next, "\"`$\\"); text.Append(next); }
            else if (c == '%') { Assert.Equal('%', exec[++i]); text.Append('%'); }
            else { Assert.DoesNotContain(c, "\"`$"); text.Append(c); }
        }
        return text.ToString();
    }
}
