/*
 * Keeps a set of keys as two 64-bit words, so adding, removing and testing a key are single bit
 * operations, and equality and hashing compare the words. It is a mutable struct: assigning or
 * passing it copies the set, and a later Add changes that one copy.
 */
namespace Quorvel.Game;

/// <summary>A set of keys, one bit each, so a frame's held keys cost nothing to pass on.</summary>
public struct KeySet : IEquatable<KeySet>
{
    /// <summary>How many key values a set can hold.</summary>
    public const int CAPACITY = 128;

    /// <summary>
    /// Key values 0 to 63 live in low, 64 to 127 in high: F12 is 63, the top bit of low, and Plus
    /// is 64, the lowest bit of high.
    /// </summary>
    ulong low, high;

    public static KeySet Of(params ReadOnlySpan<Key> keys)
    {
        var s = new KeySet();
        foreach (var k in keys) s.Add(k);
        return s;
    }

    public readonly bool IsEmpty => (low | high) == 0;

    public readonly bool Contains(Key k)
    {
        // A value must stay below CAPACITY: C# takes a ulong shift count modulo 64, so 128 would
        // land on the bit of 64.
        int i = (int)k;
        return i < 64 ? (low >> i & 1) != 0 : (high >> (i - 64) & 1) != 0;
    }

    public void Add(Key k)
    {
        int i = (int)k;
        if (i < 64) low |= 1UL << i;
        else high |= 1UL << (i - 64);
    }

    public void Remove(Key k)
    {
        int i = (int)k;
        if (i < 64) low &= ~(1UL << i);
        else high &= ~(1UL << (i - 64));
    }

    public void Clear() => low = high = 0;

    public readonly bool Equals(KeySet other) => low == other.low && high == other.high;
    public override readonly bool Equals(object? obj) => obj is KeySet s && Equals(s);
    public override readonly int GetHashCode() => HashCode.Combine(low, high);
    public static bool operator ==(KeySet a, KeySet b) => a.Equals(b);
    public static bool operator !=(KeySet a, KeySet b) => !a.Equals(b);
}
