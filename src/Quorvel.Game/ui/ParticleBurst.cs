using System.Numerics;
using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// A one-shot burst of copies of a picture flying out from the centre and fading, drawn in the UI.
/// Each particle's path follows from its number and the burst's age, so a copy needs no state of its own.
/// </summary>
public class ParticleBurst(string name) : Widget(name)
{
    public Sprite? sprite;
    public Color4 color = new(1, 1, 1, 1);
    public int count = 12;
    /// <summary>Seconds during which particles are emitted.</summary>
    public float duration = 0.2f;
    /// <summary>The longest life of a particle, in seconds.</summary>
    public float maxStartLifetime = 0.8f;
    /// <summary>Distance flown over a whole life, in burst sizes.</summary>
    public float spread = 1.6f;
    /// <summary>Seconds since the burst started; the scene advances it.</summary>
    public float age;

    /// <summary>Seconds after which nothing of the burst is left.</summary>
    public float Lifetime => duration + maxStartLifetime;

    /// <summary>Where particle i is (in burst sizes from the centre), how opaque and how large; false when not alive.</summary>
    public bool Particle(int i, out Vector2 offset, out float alpha, out float size)
    {
        // a fixed scatter per particle number
        uint h = (uint)(i * 2654435761u);
        float r0 = (h & 0xFFFF) / 65535f, r1 = ((h >> 16) & 0xFFFF) / 65535f;
        float born = duration * i / Math.Max(1, count);
        float life = maxStartLifetime * (0.6f + 0.4f * r1);
        float t = (age - born) / life;
        offset = default; alpha = 0; size = 0;
        if (t < 0 || t >= 1) return false;
        float angle = r0 * MathF.Tau;
        float dist = spread * (1 - (1 - t) * (1 - t)) * (0.5f + 0.5f * r1);
        offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * dist;
        alpha = 1 - t;
        size = 0.5f * (1 - 0.5f * t);
        return true;
    }
}
