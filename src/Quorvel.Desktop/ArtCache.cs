using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// The drawn pictures, trimmed, packed and with their mipmaps, kept in a file of the data directory so a start
/// loads them instead of drawing them. The file is named after a hash of what made it (the drawing code and the
/// override pictures) and checked before it is used: its header by a hash of its own, every page by one of its
/// own when the page is read. A file from other code or other overrides, or one that fails a check, is drawn
/// and written again; it is never drawn from.
/// </summary>
public static class ArtCache
{
    public const string FOLDER = "cache";
    const string PREFIX = "art-", SUFFIX = ".bin";
    static readonly byte[] Magic = "QVRLART2"u8.ToArray();
    const int HASH = 32;

    /// <summary>Where a page lies in the cache file, and the hash its bytes must have.</summary>
    public sealed record Stored(string path, long offset, byte[] hash);

    /// <summary>
    /// The hash of what the pictures are made from: this program's drawing code and the game's tables (each
    /// assembly's build identity, which changes with any change to its code), and every override picture.
    /// </summary>
    public static byte[] Key(string assetsDir)
    {
        using var h = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        h.AppendData(Magic);
        foreach (var t in new[] { typeof(ArtCache), typeof(Quorvel.Core.MapDatas), typeof(Raylib) })
            h.AppendData(t.Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        var dir = Path.Combine(assetsDir, "Sprites");
        if (Directory.Exists(dir))
            foreach (var file in Directory.EnumerateFiles(dir, "*.png").OrderBy(f => f, StringComparer.Ordinal))
            {
                h.AppendData(Encoding.UTF8.GetBytes(Path.GetFileName(file) + "\n"));
                h.AppendData(SHA256.HashData(File.ReadAllBytes(file)));
            }
        return h.GetHashAndReset();
    }

    public static string PathFor(string cacheDir, byte[] key) => Path.Combine(cacheDir, PREFIX + Convert.ToHexString(key, 0, 8).ToLowerInvariant() + SUFFIX);

    /// <summary>
    /// The pictures from the cache when it holds the ones this key makes, with the pages of the groups named by
    /// eager already read and checked (the others stay in the file until drawn); otherwise drawn by make, packed
    /// and written for the next start. made tells which happened.
    /// </summary>
    public static SpriteAtlas.Packed Load(string cacheDir, byte[] key, Func<SpriteAtlas.Packed> make, Func<string, bool> eager,
        Action<string> log, out bool made)
    {
        var path = PathFor(cacheDir, key);
        made = false;
        if (File.Exists(path))
        {
            SpriteAtlas.Packed? packed = null;
            try
            {
                packed = Open(path, key);
                for (int p = 0; p < packed.PageCount; p++)
                    if (eager(packed.Page(p).group)) packed.Page(p).Pixels();
                return packed;
            }
            catch (Exception e) when (e is InvalidDataException or IOException or EndOfStreamException or UnauthorizedAccessException)
            {
                packed?.Dispose();
                log("Art cache: " + e.Message + "; drawing the pictures again");
            }
        }
        made = true;
        var fresh = make();
        try
        {
            Write(path, key, fresh);
            // what the file now holds need not stay in memory until it is drawn
            for (int p = 0; p < fresh.PageCount; p++)
                if (!eager(fresh.Page(p).group)) fresh.Page(p).Release();
            RemoveOthers(cacheDir, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log("Art cache: not written: " + e.Message);
        }
        return fresh;
    }

    /// <summary>Writes the packed pictures (every page in memory) to path, whole or not at all.</summary>
    public static unsafe void Write(string path, byte[] key, SpriteAtlas.Packed packed)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var pages = Enumerable.Range(0, packed.PageCount).Select(packed.Page).ToList();
        var hashes = new byte[pages.Count][];
        Parallel.For(0, pages.Count, i => hashes[i] = SHA256.HashData(new ReadOnlySpan<byte>((void*)pages[i].Pixels(), (int)pages[i].bytes)));
        // the header's size fixes where the pages start, so it is written once to measure it
        var header = Header(packed, pages, hashes, 0);
        long start = Magic.Length + HASH + 4 + header.Length + HASH;
        header = Header(packed, pages, hashes, start);
        var temp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                f.Write(Magic);
                f.Write(key);
                f.Write(BitConverter.GetBytes(header.Length));
                f.Write(header);
                f.Write(SHA256.HashData(header));
                foreach (var p in pages) f.Write(new ReadOnlySpan<byte>((void*)p.Pixels(), (int)p.bytes));
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
        long offset = start;
        for (int i = 0; i < pages.Count; i++)
        {
            pages[i].stored = new Stored(path, offset, hashes[i]);
            offset += pages[i].bytes;
        }
    }

    static byte[] Header(SpriteAtlas.Packed packed, List<SpriteAtlas.PageData> pages, byte[][] hashes, long start)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.UTF8);
        w.Write(pages.Count);
        long offset = start;
        for (int i = 0; i < pages.Count; i++)
        {
            var p = pages[i];
            w.Write(p.group);
            w.Write(p.width);
            w.Write(p.height);
            w.Write(offset);
            w.Write(hashes[i]);
            offset += p.bytes;
        }
        Rect(w, packed.white);
        w.Write(packed.entries.Count);
        foreach (var (name, e) in packed.entries.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            w.Write(name);
            w.Write(e.page);
            Rect(w, e.rect);
            w.Write(e.width); w.Write(e.height);
            w.Write(e.box.x0); w.Write(e.box.y0); w.Write(e.box.x1); w.Write(e.box.y1);
            w.Write(e.firstBand); w.Write(e.bandCount);
        }
        w.Write(packed.bands.Count);
        foreach (var b in packed.bands)
        {
            w.Write(b.top); w.Write(b.bottom); w.Write(b.leftTop); w.Write(b.rightTop); w.Write(b.leftBottom); w.Write(b.rightBottom);
        }
        WriteIcon(w, packed.icon);
        w.Flush();
        return ms.ToArray();
    }

    static void Rect(BinaryWriter w, Rectangle r)
    {
        w.Write(r.X); w.Write(r.Y); w.Write(r.Width); w.Write(r.Height);
    }

    static unsafe void WriteIcon(BinaryWriter w, Image? icon)
    {
        w.Write(icon.HasValue);
        if (icon is not { } i) return;
        w.Write(i.Width);
        w.Write(i.Height);
        w.Write(new ReadOnlySpan<byte>(i.Data, i.Width * i.Height * 4));
    }

    /// <summary>Reads the header of a cache file made with key; its pages stay in the file.</summary>
    static SpriteAtlas.Packed Open(string path, byte[] key)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        using var r = new BinaryReader(f, Encoding.UTF8);
        if (!r.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic)) throw new InvalidDataException("not an art cache file");
        if (!r.ReadBytes(HASH).AsSpan().SequenceEqual(key)) throw new InvalidDataException("made from other pictures");
        int length = r.ReadInt32();
        if (length <= 0 || length > f.Length) throw new InvalidDataException("header length out of range");
        var header = r.ReadBytes(length);
        if (header.Length != length || !r.ReadBytes(HASH).AsSpan().SequenceEqual(SHA256.HashData(header))) throw new InvalidDataException("header damaged");
        var packed = new SpriteAtlas.Packed();
        try
        {
            Parse(packed, header, path, f.Length);
            return packed;
        }
        catch
        {
            packed.Dispose();
            throw;
        }
    }

    static unsafe void Parse(SpriteAtlas.Packed packed, byte[] header, string path, long fileLength)
    {
        using var r = new BinaryReader(new MemoryStream(header), Encoding.UTF8);
        int pageCount = r.ReadInt32();
        for (int i = 0; i < pageCount; i++)
        {
            var group = r.ReadString();
            int w = r.ReadInt32(), h = r.ReadInt32();
            long offset = r.ReadInt64();
            var hash = r.ReadBytes(HASH);
            if (w <= 0 || h <= 0 || w > 1 << 15 || h > 1 << 15) throw new InvalidDataException("page size out of range");
            var page = new SpriteAtlas.PageData(group, w, h, 0);
            if (offset < 0 || offset + page.bytes > fileLength) throw new InvalidDataException("the file is shorter than its pages");
            page.stored = new Stored(path, offset, hash);
            packed.pages.Add(page);
        }
        packed.white = ReadRect(r);
        int entries = r.ReadInt32();
        for (int i = 0; i < entries; i++)
        {
            var name = r.ReadString();
            int page = r.ReadInt32();
            var rect = ReadRect(r);
            int w = r.ReadInt32(), h = r.ReadInt32();
            var box = new SpriteTrim.Box(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
            packed.entries[name] = new SpriteAtlas.Entry(page, rect, w, h, box, r.ReadInt32(), r.ReadInt32());
        }
        int bands = r.ReadInt32();
        for (int i = 0; i < bands; i++)
            packed.bands.Add(new SpriteTrim.Band(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()));
        if (r.ReadBoolean())
        {
            int w = r.ReadInt32(), h = r.ReadInt32();
            var bytes = r.ReadBytes(w * h * 4);
            var img = Raylib.GenImageColor(w, h, new Color(0, 0, 0, 0));
            bytes.CopyTo(new Span<byte>(img.Data, bytes.Length));
            packed.icon = img;
        }
        foreach (var (name, e) in packed.entries)
            if (e.page < 0 || e.page >= pageCount || e.firstBand < 0 || e.bandCount < 0 || e.firstBand + e.bandCount > bands)
                throw new InvalidDataException("entry out of range: " + name);
    }

    static Rectangle ReadRect(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    /// <summary>A page's bytes read from the cache into native memory; a page that does not match its hash is refused.</summary>
    public static unsafe nint Read(Stored stored, long bytes)
    {
        var memory = (nint)NativeMemory.Alloc((nuint)bytes);
        try
        {
            var span = new Span<byte>((void*)memory, (int)bytes);
            using (var handle = File.OpenHandle(stored.path, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                int read = 0;
                while (read < span.Length)
                {
                    int n = RandomAccess.Read(handle, span[read..], stored.offset + read);
                    if (n <= 0) throw new InvalidDataException("art cache page cut short");
                    read += n;
                }
            }
            if (!SHA256.HashData(span).AsSpan().SequenceEqual(stored.hash)) throw new InvalidDataException("art cache page damaged");
            return memory;
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            NativeMemory.Free((void*)memory);
            throw new InvalidDataException("art cache page unreadable: " + e.Message, e);
        }
        catch
        {
            NativeMemory.Free((void*)memory);
            throw;
        }
    }

    /// <summary>Removes every cache file: one was found damaged, and none is read again.</summary>
    public static void Discard(string cacheDir)
    {
        if (!Directory.Exists(cacheDir)) return;
        foreach (var f in Directory.EnumerateFiles(cacheDir, PREFIX + "*" + SUFFIX))
            try { File.Delete(f); } catch (IOException) { /* the next start finds it damaged too */ }
    }

    /// <summary>Removes cache files other than keep: they were made by other code or other pictures and will not be read again.</summary>
    static void RemoveOthers(string cacheDir, string keep)
    {
        foreach (var f in Directory.EnumerateFiles(cacheDir, PREFIX + "*" + SUFFIX))
            if (!string.Equals(Path.GetFullPath(f), Path.GetFullPath(keep), StringComparison.Ordinal))
                try { File.Delete(f); } catch (IOException) { /* another start may be reading it */ }
    }
}
