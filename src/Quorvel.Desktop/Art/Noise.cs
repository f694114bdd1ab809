using System.Runtime.CompilerServices;
namespace Quorvel.Desktop;

/// <summary>Smooth, tileable value noise from a fixed seed, so the ground looks the same at every start.</summary>
public sealed class Noise
{
    const int N = 256, MASK = N - 1;
    readonly float[] v = new float[N * N];

    public Noise(int seed)
    {
        var rnd = new Random(seed);
        for (int i = 0; i < v.Length; i++) v[i] = (float)rnd.NextDouble();
    }

    /// <summary>Noise in 0..1 with features one unit apart.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float At(float x, float y)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        int x0 = xi & MASK, y0 = yi & MASK, x1 = (x0 + 1) & MASK, y1 = (y0 + 1) & MASK;
        float a = v[y0 * N + x0], b = v[y0 * N + x1], c = v[y1 * N + x0], d = v[y1 * N + x1];
        return (a + (b - a) * fx) * (1 - fy) + (c + (d - c) * fx) * fy;
    }

    /// <summary>Octaves of noise summed, 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Fbm(float x, float y, int octaves)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += At(x, y) * amp;
            norm += amp;
            x = x * 2.03f + 17.1f; y = y * 2.03f + 5.3f;
            amp *= 0.5f;
        }
        return sum / norm;
    }
}
