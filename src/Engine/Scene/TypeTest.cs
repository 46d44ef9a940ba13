using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The type test of the generic look-ups (GetComponent, FindComponents). In generic code shared by
/// every class type, <c>c is T</c> asks the runtime's cast cache, which keeps each pair of types it has
/// answered, no as well as yes, and makes its table anew, twice as big (32 to 64 KB), when a new pair
/// finds no room: a look-up walking a level's components can do that in the middle of play. Most
/// component types are sealed, and for those comparing the exact type answers without the cache.
/// </summary>
internal static class TypeTest<T> where T : class
{
    private static readonly bool Sealed = typeof(T).IsSealed;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Is(object o, [NotNullWhen(true)] out T? t)
    {
        if (Sealed)
        {
            t = o.GetType() == typeof(T) ? Unsafe.As<T>(o) : null;
            return t is not null;
        }
        t = o as T;
        return t is not null;
    }
}
