using System.Runtime.CompilerServices;

namespace Quorvel.Core;

public static partial class Extensions
{
    /// <summary>The enumeration value numbered val; a number the enumeration does not name comes through as it is.</summary>
    public static T ToEnum<T>(this int val) where T : struct, Enum
    {
        if (Unsafe.SizeOf<T>() != sizeof(int)) return (T)Enum.ToObject(typeof(T), val);
        return Unsafe.As<int, T>(ref val);
    }
}
