using System.Buffers.Binary;
using System.Text;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// The game's icon outside the window, for the release packages: the rocket the window shows in the task bar, as
/// PNGs of the sizes desktops ask for, a Windows .ico and a macOS .icns (both hold the PNGs as they are).
/// </summary>
public static class AppIcon
{
    /// <summary>The sprite the window and the packages show.</summary>
    public const string SPRITE = "icon_SPACESHIP";
    public static readonly IReadOnlyList<int> PngSizes = [16, 32, 48, 64, 128, 256];
    public static readonly IReadOnlyList<int> IcoSizes = [16, 32, 48, 64, 128, 256];
    /// <summary>The .icns entry types that hold a PNG of each size.</summary>
    public static readonly IReadOnlyList<(string type, int size)> IcnsTypes = [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256)];

    /// <summary>Writes quorvel-SIZE.png for each size, quorvel.png (256), quorvel.ico and quorvel.icns into dir.</summary>
    public static void Export(string dir, string assetsDir)
    {
        Directory.CreateDirectory(dir);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var source = Draw(assetsDir);
        var pngs = new Dictionary<int, byte[]>();
        try
        {
            foreach (int size in PngSizes.Union(IcoSizes).Union(IcnsTypes.Select(t => t.size)).Order())
            {
                var img = Raylib.ImageCopy(source);
                // drawn at 64: the small sizes are filtered down from it, the large ones smoothly up
                if (img.Width != size) Raylib.ImageResize(ref img, size, size);
                var path = Path.Combine(dir, $"quorvel-{size}.png");
                bool written = Raylib.ExportImage(img, path);
                Raylib.UnloadImage(img);
                if (!written) throw new IOException("could not write " + path);
                pngs[size] = File.ReadAllBytes(path);
            }
        }
        finally { Raylib.UnloadImage(source); }
        File.WriteAllBytes(Path.Combine(dir, "quorvel.png"), pngs[256]);
        File.WriteAllBytes(Path.Combine(dir, "quorvel.ico"), Ico(IcoSizes.Select(s => (s, pngs[s])).ToList()));
        File.WriteAllBytes(Path.Combine(dir, "quorvel.icns"), Icns(IcnsTypes.Select(t => (t.type, pngs[t.size])).ToList()));
    }

    /// <summary>The rocket as the window gets it: a PNG of that name under assets/Sprites replaces the drawn one.</summary>
    static Image Draw(string assetsDir)
    {
        var over = Path.Combine(assetsDir, "Sprites", SPRITE + ".png");
        if (File.Exists(over))
        {
            var img = Raylib.LoadImage(over);
            if (Raylib.IsImageValid(img))
            {
                Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
                return img;
            }
        }
        var def = SpriteFactory.Table.First(d => d.name == SPRITE);
        var c = new Canvas(def.width, def.height);
        def.draw(c);
        return c.ToImage();
    }

    /// <summary>An .ico of PNG images (Windows Vista on reads them): a directory of 16-byte entries, then the images.</summary>
    public static byte[] Ico(IReadOnlyList<(int size, byte[] png)> images)
    {
        const int HEADER = 6, ENTRY = 16;
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms);   // little-endian, as the format is
        w.Write((ushort)0);             // reserved
        w.Write((ushort)1);             // an icon, not a cursor
        w.Write((ushort)images.Count);
        int offset = HEADER + ENTRY * images.Count;
        foreach (var (size, png) in images)
        {
            if (size is < 1 or > 256) throw new ArgumentOutOfRangeException(nameof(images), size, "an .ico holds sizes 1 to 256");
            w.Write((byte)(size == 256 ? 0 : size));   // 0 stands for 256
            w.Write((byte)(size == 256 ? 0 : size));
            w.Write((byte)0);           // no palette
            w.Write((byte)0);
            w.Write((ushort)1);         // colour planes
            w.Write((ushort)32);        // bits per pixel
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>An .icns: "icns" and the file's length, then each entry as its type, its length with the header, and its PNG (big-endian).</summary>
    public static byte[] Icns(IReadOnlyList<(string type, byte[] png)> images)
    {
        int total = 8 + images.Sum(i => 8 + i.png.Length);
        var bytes = new byte[total];
        Encoding.ASCII.GetBytes("icns").CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), total);
        int at = 8;
        foreach (var (type, png) in images)
        {
            if (type.Length != 4) throw new ArgumentException("an .icns type has four letters: " + type, nameof(images));
            Encoding.ASCII.GetBytes(type).CopyTo(bytes, at);
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(bytes, at + 8);
            at += 8 + png.Length;
        }
        return bytes;
    }
}
