using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// Uploads a texture with all its mipmaps into storage made for the whole chain at once. Raylib defines the levels
/// one by one, and Mesa then keeps a first copy of the full-size level beside the chain it builds: three quarters
/// more memory for every page and font. The OpenGL functions are the ones Raylib loaded, read from its library.
/// </summary>
public sealed unsafe class TextureUpload
{
    const uint TEXTURE_2D = 0x0DE1, UNPACK_ALIGNMENT = 0x0CF5, UNSIGNED_BYTE = 0x1401;
    const uint RGBA = 0x1908, RGBA8 = 0x8058, RG = 0x8227, RG8 = 0x822B, RED = 0x1903, GREEN = 0x1904, TEXTURE_SWIZZLE_RGBA = 0x8E46;

    readonly delegate* unmanaged<int, uint*, void> genTextures;
    readonly delegate* unmanaged<uint, uint, void> bindTexture;
    readonly delegate* unmanaged<uint, int, void> pixelStore;
    readonly delegate* unmanaged<uint, int, uint, int, int, void> texStorage2D;
    readonly delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> texSubImage2D;
    readonly delegate* unmanaged<uint, uint, int*, void> texParameteriv;

    TextureUpload(nint lib)
    {
        nint F(string name) => *(nint*)NativeLibrary.GetExport(lib, "glad_" + name);
        genTextures = (delegate* unmanaged<int, uint*, void>)F("glGenTextures");
        bindTexture = (delegate* unmanaged<uint, uint, void>)F("glBindTexture");
        pixelStore = (delegate* unmanaged<uint, int, void>)F("glPixelStorei");
        texStorage2D = (delegate* unmanaged<uint, int, uint, int, int, void>)F("glTexStorage2D");
        texSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)F("glTexSubImage2D");
        texParameteriv = (delegate* unmanaged<uint, uint, int*, void>)F("glTexParameteriv");
    }

    /// <summary>The uploader for the window's context, or null where Raylib's library offers no such functions.</summary>
    public static TextureUpload? ForWindow()
    {
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var up = new TextureUpload(lib);
            return up.texStorage2D != null && up.texSubImage2D != null && up.genTextures != null ? up : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>
    /// A texture from RGBA8 or grey-and-alpha pixels with every level after the first laid out behind it (as Raylib
    /// lays out an image's mipmaps), filtered trilinearly; clamped at its edges, or repeating as Raylib leaves it.
    /// </summary>
    public Texture2D Upload(void* pixels, int width, int height, int levels, PixelFormat format, bool clamp)
    {
        bool grey = format == PixelFormat.UncompressedGrayAlpha;
        if (!grey && format != PixelFormat.UncompressedR8G8B8A8) throw new ArgumentException("RGBA8 or grey and alpha only", nameof(format));
        int pixelBytes = grey ? 2 : 4;
        uint id;
        genTextures(1, &id);
        bindTexture(TEXTURE_2D, id);
        pixelStore(UNPACK_ALIGNMENT, 1);
        texStorage2D(TEXTURE_2D, levels, grey ? RG8 : RGBA8, width, height);
        byte* at = (byte*)pixels;
        int w = width, h = height;
        for (int level = 0; level < levels; level++)
        {
            texSubImage2D(TEXTURE_2D, level, 0, 0, w, h, grey ? RG : RGBA, UNSIGNED_BYTE, at);
            at += (long)w * h * pixelBytes;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        if (grey)
        {
            // as Raylib shows grey-and-alpha: the grey in every colour channel
            int* swizzle = stackalloc int[] { (int)RED, (int)RED, (int)RED, (int)GREEN };
            texParameteriv(TEXTURE_2D, TEXTURE_SWIZZLE_RGBA, swizzle);
        }
        bindTexture(TEXTURE_2D, 0);
        var tex = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = levels, Format = format };
        Raylib.SetTextureFilter(tex, levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        return tex;
    }

    /// <summary>The same through Raylib when there is no uploader: its own level-by-level upload.</summary>
    public static Texture2D Upload(TextureUpload? upload, void* pixels, int width, int height, int levels, PixelFormat format, bool clamp)
    {
        if (upload != null) return upload.Upload(pixels, width, height, levels, format, clamp);
        var img = new Image { Data = pixels, Width = width, Height = height, Mipmaps = levels, Format = format };
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.SetTextureFilter(tex, levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        if (clamp) Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }
}
