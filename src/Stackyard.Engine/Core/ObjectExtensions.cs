using System.Diagnostics.CodeAnalysis;

namespace Stackyard.Engine;

public static class ObjectExtensions
{
    /// <summary>The "does this object still exist" test: false for null and for removed objects.</summary>
    public static bool IsAlive([NotNullWhen(true)] this GameObject? gameObject) => gameObject is not null && gameObject.Exists;

    /// <summary>False for null, for removed components and for components of removed objects.</summary>
    public static bool IsAlive([NotNullWhen(true)] this Component? component) => component is not null && component.Exists;
}
