using System.Runtime.CompilerServices;
namespace Quorvel.Desktop;

/// <summary>A straight (not premultiplied) colour with float channels 0..1, the art code's working colour.</summary>
public readonly record struct Col(float r, float g, float b, float a = 1f)
{
    public static readonly Col Clear = new(0, 0, 0, 0);
    public static readonly Col White = new(1, 1, 1);
    public static readonly Col Black = new(0, 0, 0);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Col Hex(string hex)
    {
        var s = hex.TrimStart('#');
        float B(int i) => Convert.ToInt32(s.Substring(i, 2), 16) / 255f;
        return new Col(B(0), B(2), B(4), s.Length >= 8 ? B(6) : 1f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Col WithA(float alpha) => this with { a = alpha };

    /// <summary>Multiplies the colour channels: below 1 darkens, above 1 lightens (clamped).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Col Shade(float k) => new(Math.Clamp(r * k, 0, 1), Math.Clamp(g * k, 0, 1), Math.Clamp(b * k, 0, 1), a);

    /// <summary>Moves towards white by t.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Col Tint(float t) => Lerp(this, White with { a = a }, t);

    /// <summary>Darker and slightly bluer, the way the style's shadows and outlines go.</summary>
    public Col Dark(float t) => Lerp(this, new Col(0.05f, 0.06f, 0.1f, a), t);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Col Lerp(Col x, Col y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
}
