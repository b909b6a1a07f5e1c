/*
 * Checks that a window placement survives a save and load through one folder, and that Load
 * returns the default when the file is missing, malformed or out of range.
 */
using Velmora.Desktop.Tests.Support;
using Velmora.Desktop.Window;

namespace Velmora.Desktop.Tests.Window;

[Collection(ProcessWide.Name)]
public class WindowPlacementTests
{
    [Fact]
    public void APlacementSavedOnQuitOpensTheNextRunTheSameWay()
    {
        using var dir = new TempFolder();
        Assert.Equal(WindowPlacement.Default, WindowPlacement.Load(dir.Path));

        new WindowPlacement(720, 1280, 35, -10).Save(dir.Path);

        Assert.Equal(new WindowPlacement(720, 1280, 35, -10), WindowPlacement.Load(dir.Path));
    }

    /// <summary>
    /// The three object cases parse but hold one value out of range, which discards the whole
    /// placement; "null" is valid JSON without an object.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"width\":20,\"height\":960}")]
    [InlineData("{\"width\":540,\"height\":99999}")]
    [InlineData("{\"width\":540,\"height\":960,\"x\":900000,\"y\":0}")]
    [InlineData("null")]
    public void ABrokenOrAbsurdFileOpensTheDefaultWindow(string text)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(WindowPlacement.FileName), text);

        Assert.Equal(WindowPlacement.Default, WindowPlacement.Load(dir.Path));
    }
}
