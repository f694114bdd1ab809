using System.Security.Cryptography;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Quorvel.Desktop;

/// <summary>
/// The full glyph set of both faces at every size (atlases with their mipmaps, glyph places and advances), kept in
/// a file of the data directory once made, so the glyphs loaded after the first frame are read instead of
/// rasterized beside the game's first frames. The file is named after a hash of what made it (the font files, the sizes, the characters,
/// the build of this program and of the rasterizer) and carries a hash of its contents: a stale, cut or damaged
/// file is made again, never drawn from.
/// </summary>
public static class GlyphCache
{
    const string PREFIX = "glyphs-", SUFFIX = ".bin";
    static readonly byte[] Magic = "QVRLGLY1"u8.ToArray();
    const int HASH = 32;

    public static byte[] Key(IReadOnlyList<byte[]> faces, IReadOnlyList<int> sizes, int padding, IReadOnlyList<int> codepoints)
    {
        using var h = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        h.AppendData(Magic);
        foreach (var t in new[] { typeof(GlyphCache), typeof(Raylib) })
            h.AppendData(t.Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        foreach (var f in faces) h.AppendData(SHA256.HashData(f));
        foreach (var s in sizes) h.AppendData(BitConverter.GetBytes(s));
        h.AppendData(BitConverter.GetBytes(padding));
        foreach (var c in codepoints) h.AppendData(BitConverter.GetBytes(c));
        return h.GetHashAndReset();
    }

    public static string PathFor(string cacheDir, byte[] key) => Path.Combine(cacheDir, PREFIX + Convert.ToHexString(key, 0, 8).ToLowerInvariant() + SUFFIX);

    /// <summary>
    /// Writes the set, whole or not at all, and removes older sets. fonts and atlases are indexed [size, face]; the
    /// atlases are grey and alpha with their mipmaps.
    /// </summary>
    public static unsafe void Write(string cacheDir, byte[] key, Font[,] fonts, Image[,] atlases)
    {
        Directory.CreateDirectory(cacheDir);
        var path = PathFor(cacheDir, key);
        var temp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.ReadWrite, FileShare.None, 1 << 16))
            {
                file.Write(Magic);
                file.Write(key);
                // the body's hash goes here once the body is written
                long hashAt = file.Position;
                file.Write(new byte[HASH]);
                using var sha = SHA256.Create();
                using (var hashed = new CryptoStream(file, sha, CryptoStreamMode.Write, leaveOpen: true))
                using (var w = new BinaryWriter(hashed))
                {
                    w.Write(fonts.GetLength(0));
                    w.Write(fonts.GetLength(1));
                    for (int s = 0; s < fonts.GetLength(0); s++)
                        for (int f = 0; f < fonts.GetLength(1); f++)
                        {
                            var font = fonts[s, f];
                            var atlas = atlases[s, f];
                            w.Write(font.BaseSize);
                            w.Write(font.GlyphPadding);
                            w.Write(font.GlyphCount);
                            for (int i = 0; i < font.GlyphCount; i++)
                            {
                                var g = font.Glyphs[i];
                                var r = font.Recs[i];
                                w.Write(g.Value); w.Write(g.OffsetX); w.Write(g.OffsetY); w.Write(g.AdvanceX);
                                w.Write(r.X); w.Write(r.Y); w.Write(r.Width); w.Write(r.Height);
                            }
                            w.Write(atlas.Width);
                            w.Write(atlas.Height);
                            w.Write(atlas.Mipmaps);
                            w.Write(new ReadOnlySpan<byte>(atlas.Data, checked((int)AtlasBytes(atlas.Width, atlas.Height))));
                        }
                }
                file.Position = hashAt;
                file.Write(sha.Hash!);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
        foreach (var old in Directory.EnumerateFiles(cacheDir, PREFIX + "*" + SUFFIX))
            if (!string.Equals(Path.GetFullPath(old), Path.GetFullPath(path), StringComparison.Ordinal))
                try { File.Delete(old); } catch (IOException) { /* another start may be reading it */ }
    }

    /// <summary>
    /// The set made under key, read into memory Raylib owns (the font frees its glyphs, the atlas its pixels), or
    /// null when there is none, or it is stale or damaged.
    /// </summary>
    public static unsafe (Font[,] fonts, Image[,] atlases)? Read(string cacheDir, byte[] key)
    {
        var path = PathFor(cacheDir, key);
        Font[,]? fonts = null;
        Image[,]? atlases = null;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            var head = new byte[Magic.Length + 2 * HASH];
            file.ReadExactly(head);
            if (!head.AsSpan(0, Magic.Length).SequenceEqual(Magic) || !head.AsSpan(Magic.Length, HASH).SequenceEqual(key)) return null;
            long left = file.Length - head.Length;
            // read straight into the glyphs' and atlases' own memory, hashed on the way, and trusted only if the hash holds
            using var sha = SHA256.Create();
            using (var hashed = new CryptoStream(file, sha, CryptoStreamMode.Read, leaveOpen: true))
            using (var r = new BinaryReader(hashed))
            {
                int sizes = r.ReadInt32(), faces = r.ReadInt32();
                if (sizes is <= 0 or > 64 || faces is <= 0 or > 4) return null;
                fonts = new Font[sizes, faces];
                atlases = new Image[sizes, faces];
                for (int s = 0; s < sizes; s++)
                    for (int f = 0; f < faces; f++)
                    {
                        int baseSize = r.ReadInt32(), padding = r.ReadInt32(), count = r.ReadInt32();
                        if (count <= 0 || count * 32L > left) throw new InvalidDataException("glyph count out of range");
                        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
                        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
                        fonts[s, f] = new Font { BaseSize = baseSize, GlyphPadding = padding, GlyphCount = count, Glyphs = glyphs, Recs = recs };
                        for (int i = 0; i < count; i++)
                        {
                            glyphs[i] = new GlyphInfo { Value = r.ReadInt32(), OffsetX = r.ReadInt32(), OffsetY = r.ReadInt32(), AdvanceX = r.ReadInt32() };
                            recs[i] = new Rectangle(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                        }
                        int w = r.ReadInt32(), h = r.ReadInt32(), mipmaps = r.ReadInt32();
                        if (w is <= 0 or > 1 << 14 || h is <= 0 or > 1 << 14 || mipmaps != MipChain.Levels(w, h)) throw new InvalidDataException("atlas size out of range");
                        long n = AtlasBytes(w, h);
                        if (n > left) throw new InvalidDataException("atlas larger than the file");
                        var data = Raylib.MemAlloc((uint)n);
                        atlases[s, f] = new Image { Data = data, Width = w, Height = h, Mipmaps = mipmaps, Format = PixelFormat.UncompressedGrayAlpha };
                        hashed.ReadExactly(new Span<byte>(data, (int)n));
                    }
                // nothing may follow the last atlas
                if (hashed.ReadByte() != -1) throw new InvalidDataException("more than the glyphs");
            }
            if (!sha.Hash!.AsSpan().SequenceEqual(head.AsSpan(Magic.Length + HASH, HASH))) throw new InvalidDataException("glyph cache damaged");
            return (fonts, atlases);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException or UnauthorizedAccessException)
        {
            Free(fonts, atlases);
            return null;
        }
    }

    static long AtlasBytes(int w, int h) => MipChain.Bytes(w, h, 2);

    static unsafe void Free(Font[,]? fonts, Image[,]? atlases)
    {
        if (fonts != null)
            foreach (var f in fonts)
            {
                if (f.Glyphs != null) Raylib.MemFree(f.Glyphs);
                if (f.Recs != null) Raylib.MemFree(f.Recs);
            }
        if (atlases != null)
            foreach (var a in atlases)
                if (a.Data != null) Raylib.MemFree(a.Data);
    }
}
