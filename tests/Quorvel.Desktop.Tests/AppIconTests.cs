/*
 * Checks the .ico and .icns containers that AppIcon builds, by parsing them back with small
 * readers written here. ReadIco and ReadIcns assert the container layout while they walk it and
 * return each image with its size or type. PngWidth then reads an image's own header, so the size
 * a directory claims can be compared with the picture it points at. One test uses tiny fake
 * images, the other a real export into a temporary folder.
 */
using System.Buffers.Binary;
using System.Text;

namespace Quorvel.Desktop.Tests;

/// <summary>The icon files of the release packages: the directories the systems read must point at the right images.</summary>
public sealed class AppIconTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "quorvel-icons-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder exists just for the export test, and deleting a missing one would throw.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>The entries of an .ico: size as the directory gives it (0 read as 256) and the bytes it points at.</summary>
    static List<(int size, byte[] data)> ReadIco(byte[] ico)
    {
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var list = new List<(int, byte[])>();
        // Image data starts after the 6-byte header and 16 bytes per entry: 54 for three images.
        int end = 6 + 16 * count;
        for (int i = 0; i < count; i++)
        {
            var e = ico.AsSpan(6 + 16 * i, 16);
            // Width and height are one byte each and must match, as the icons are square.
            Assert.Equal(e[0], e[1]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(e[6..]));
            int length = BinaryPrimitives.ReadInt32LittleEndian(e[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(e[12..]);
            Assert.Equal(end, offset);   // the images follow one another with no gap
            end += length;
            // A byte cannot hold 256, so the format writes it as 0.
            list.Add((e[0] == 0 ? 256 : e[0], ico.AsSpan(offset, length).ToArray()));
        }
        Assert.Equal(ico.Length, end);
        return list;
    }

    /// <summary>
    /// The container is big-endian: an 8-byte header holding the magic and the total file length,
    /// then the entries one after another.
    /// </summary>
    static List<(string type, byte[] data)> ReadIcns(byte[] icns)
    {
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var list = new List<(string, byte[])>();
        int at = 8;
        while (at < icns.Length)
        {
            // An entry's length counts its own 8 bytes of type and length, hence the length - 8 of
            // image data.
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            list.Add((Encoding.ASCII.GetString(icns, at, 4), icns.AsSpan(at + 8, length - 8).ToArray()));
            at += length;
        }
        Assert.Equal(icns.Length, at);
        return list;
    }

    static int PngWidth(byte[] png)
    {
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        // Offset 16 follows the 8-byte signature and the chunk's 4-byte length and 4-byte type.
        return BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16));   // IHDR's width
    }

    [Fact]
    public void The_directories_point_at_each_image_whole_and_256_is_written_as_0()
    {
        // The lengths 3, 5 and 1 all differ, so a wrong offset or length shows. In the .ico the
        // images start at 54, 57 and 62.
        byte[] a = [1, 2, 3], b = [4, 5, 6, 7, 8], c = [9];
        var ico = AppIcon.Ico([(16, a), (48, b), (256, c)]);
        var entries = ReadIco(ico);
        Assert.Equal([16, 48, 256], entries.Select(e => e.size));
        Assert.Equal([a, b, c], entries.Select(e => e.data));
        // The width byte of the third entry, the one for 256.
        Assert.Equal(0, ico[6 + 32]);

        var icns = ReadIcns(AppIcon.Icns([("icp4", a), ("ic07", b), ("ic08", c)]));
        Assert.Equal(["icp4", "ic07", "ic08"], icns.Select(e => e.type));
        Assert.Equal([a, b, c], icns.Select(e => e.data));
        // 512 does not fit the one-byte size field, and an .icns type needs exactly four
        // characters.
        Assert.Throws<ArgumentOutOfRangeException>(() => AppIcon.Ico([(512, a)]));
        Assert.Throws<ArgumentException>(() => AppIcon.Icns([("ic7", a)]));
    }

    [Fact]
    public void The_exported_icons_hold_the_rocket_at_every_size_the_systems_ask_for()
    {
        AppIcon.Export(dir, Path.Combine(AppContext.BaseDirectory, "assets"));

        foreach (int size in AppIcon.PngSizes) Assert.Equal(size, PngWidth(File.ReadAllBytes(Path.Combine(dir, $"quorvel-{size}.png"))));
        Assert.Equal(256, PngWidth(File.ReadAllBytes(Path.Combine(dir, "quorvel.png"))));
        var ico = ReadIco(File.ReadAllBytes(Path.Combine(dir, "quorvel.ico")));
        Assert.Equal(AppIcon.IcoSizes, ico.Select(e => e.size));
        // The size in the directory must be the real width of the PNG it points at.
        foreach (var (size, png) in ico) Assert.Equal(size, PngWidth(png));
        var icns = ReadIcns(File.ReadAllBytes(Path.Combine(dir, "quorvel.icns")));
        Assert.Equal(AppIcon.IcnsTypes.Select(t => t.type), icns.Select(e => e.type));
        foreach (var ((_, size), (_, png)) in AppIcon.IcnsTypes.Zip(icns)) Assert.Equal(size, PngWidth(png));
    }
}
