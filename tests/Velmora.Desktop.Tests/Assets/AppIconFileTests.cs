/*
 * Holds two checks on the Windows icon. The first runs the program with --write-icon on a name
 * ending in .ico and walks the bytes it wrote, from the header through the directory to the
 * images. The second paints the icon afresh and compares it byte for byte with the one kept in the
 * repository, so a change to the art fails here until that file is written again. Both take their
 * sizes from AppIconArt.IcoSizes.
 */
using System.Buffers.Binary;
using Velmora.Desktop.Bootstrap;
using Velmora.Desktop.Settings;
using Velmora.Desktop.Tests.Support;

namespace Velmora.Desktop.Tests.Assets;

/// <summary>The Windows executable's icon: an icon file of the game's own icon, kept in assets/icon and current.</summary>
public class AppIconFileTests
{
    private static string Committed => Path.Combine(RepoPaths.Root, "assets", "icon", "velmora.ico");

    [Fact]
    public void WriteIconToAnIcoNameWritesAnIconFileWithEachSizePaintedAsAPng()
    {
        using var dir = new TempFolder();
        var path = dir.File("velmora.ico");

        // NoGame throws when started, so exit code 0 also shows that writing the icon got by
        // without a game.
        Assert.Equal(0, GameApp.Run(["--write-icon", path], new NoGame(), TextReader.Null, TextWriter.Null, TextWriter.Null));

        var ico = File.ReadAllBytes(path);
        // An icon file opens with three little-endian 16-bit numbers: 0, then 1 for an icon, then
        // the count of images read below.
        Assert.Equal((0, 1), (BinaryPrimitives.ReadUInt16LittleEndian(ico), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2))));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(Velmora.Game.Art.AppIconArt.IcoSizes.Length, count);
        // The directory is 6 header bytes and 16 per entry, so with 3 images the first would start
        // at byte 54. From here on, end is where the next image must begin.
        int end = 6 + 16 * count;
        for (int i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // An entry holds its width in one byte, which cannot hold 256; the format writes that
            // as 0.
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            // The images follow one another after the directory, each a PNG of the size its entry names.
            Assert.Equal(end, offset);
            var png = ico.AsSpan(offset, length);
            Assert.Equal("\x89PNG", System.Text.Encoding.Latin1.GetString(png[..4]));
            // PNG numbers are big-endian, unlike those of the directory; width and height stand at
            // bytes 16 and 20 of the image.
            Assert.Equal((size, size), (BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..])));
            Assert.Equal(Velmora.Game.Art.AppIconArt.IcoSizes[i], size);
            end = offset + length;
        }
        // The last image must end with the file: no bytes are left over behind it.
        Assert.Equal(ico.Length, end);
    }

    [Fact]
    public void TheCommittedIconIsTheGamesCurrentOne()
    {
        var current = Velmora.Game.Art.AppIconArt.Ico(Velmora.Game.Art.AppIconArt.IcoSizes);

        // File.Exists comes first so that a missing file fails with the message below instead of
        // an exception.
        Assert.True(File.Exists(Committed) && File.ReadAllBytes(Committed).AsSpan().SequenceEqual(current),
            "assets/icon/velmora.ico is not the icon the game paints now; make it again: dotnet run --project src/Velmora.Desktop -- --write-icon assets/icon/velmora.ico");
    }

    private sealed class NoGame : IGameBootstrap
    {
        public void Start(Velmora.Engine.Core.World world, GameSettings settings, Microsoft.Extensions.Configuration.IConfiguration configuration, string dataDir) =>
            throw new InvalidOperationException("no game runs for --write-icon");
    }
}
