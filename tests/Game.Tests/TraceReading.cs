using System.Reflection;
using Engine;
using Engine.Diagnostics;

namespace Game.Tests;

/// <summary>
/// A component's state as the replay trace shows it: members marked <see cref="TraceStateAttribute"/>.
/// Tests read private state this way rather than through accessors written for them.
/// </summary>
internal static class TraceReading
{
    public static T Traced<T>(this Component component, string member)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var type = component.GetType(); type is not null; type = type.BaseType)
        {
            var field = type.GetField(member, flags);
            if (field is not null && field.IsDefined(typeof(TraceStateAttribute))) return (T)field.GetValue(component)!;
            var property = type.GetProperty(member, flags);
            if (property is not null && property.IsDefined(typeof(TraceStateAttribute))) return (T)property.GetValue(component)!;
        }
        throw new Xunit.Sdk.XunitException($"{component.GetType().Name} shows no '{member}' in the replay trace");
    }
}
