/*
 * Checks how InstallSecret.ReadOrCreate fails when the secret's place is taken by a folder or its
 * file cannot be read. Both cases must end in a GameStartException and leave what was there
 * untouched. That matters because a new secret made over the old one would go unnoticed.
 */
using Velmora.Desktop.Hosting;
using Velmora.Engine.Tests.Storage;
using Velmora.Desktop.Bootstrap;
using Velmora.Desktop.Tests.Support;

namespace Velmora.Desktop.Tests.Bootstrap;

/// <summary>The signing secret that cannot be read stops the start in one line instead of a crash, and is not replaced.</summary>
public class InstallSecretTests : IClassFixture<FileModeSkipNote>
{
    [Fact]
    public void AFolderInThePlaceOfTheSecretStopsTheStartNamingIt()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File(InstallSecret.FileName));

        var stop = Assert.Throws<GameStartException>(() => InstallSecret.ReadOrCreate(dir.Path));

        Assert.Equal($"the signing secret {dir.File(InstallSecret.FileName)} cannot be read or made: a folder is in its place", stop.Message);
        // The folder is still there: it was not cleared away to make room for a file.
        Assert.True(Directory.Exists(dir.File(InstallSecret.FileName)));
    }

    /// <summary>
    /// The platform attribute is for the analyzer, because Unix file modes do not exist on Windows;
    /// the skipping itself is done by Skip.If.
    /// </summary>
    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void ASecretWithoutReadPermissionStopsTheStartAndStaysAsItWas()
    {
        Skip.If(FileModeSkipNote.SkipReason != null, FileModeSkipNote.SkipReason);
        using var dir = new TempFolder();
        var path = dir.File(InstallSecret.FileName);
        File.WriteAllText(path, "0123456789abcdef0123");
        // The owner may still write, so replacing the content would succeed; that gives the
        // comparison at the end its worth.
        File.SetUnixFileMode(path, UnixFileMode.UserWrite);

        Assert.Throws<GameStartException>(() => InstallSecret.ReadOrCreate(dir.Path));

        // Reading must be allowed again before the test itself can look at the content.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal("0123456789abcdef0123", File.ReadAllText(path));
    }
}
