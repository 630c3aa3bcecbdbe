using System.Runtime.CompilerServices;

namespace Stackyard.Engine;

/// <summary>Names the component behind a failed callback for the log, in one form for every guarded call.</summary>
internal static class CallbackOwner
{
    public static string Describe(Component component) => $"{component.GetType().Name} on \"{component.Name}\"";

    /// <summary>
    /// The component the callback is a method of; else the object it acts for; else the type that wrote it (a
    /// lambda's closure class stands for the type it was written in).
    /// </summary>
    public static string Describe(Delegate callback, GameObject? actingFor = null) => callback.Target switch
    {
        Component { Exists: true } component => Describe(component),
        _ when actingFor is not null => $"\"{actingFor.Name}\"",
        _ => WrittenIn(callback.Method.DeclaringType)?.Name ?? callback.Method.Name,
    };

    private static Type? WrittenIn(Type? type)
    {
        while (type is not null && type.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false))
        {
            type = type.DeclaringType;
        }
        return type;
    }
}
