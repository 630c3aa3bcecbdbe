using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Stackyard.Engine;

/// <summary>
/// Where the save-file store finds a record type's serializer metadata: the generated contexts the layers
/// registered, in the order they came, then reflection for any type none of them knows (a test's record, a record
/// someone forgot to register). Reflection emits accessors at run time, so with a log (development builds) a record
/// type it serves is named there once. A trimmed, ahead-of-time compiled program has no reflection to fall back on:
/// there a type no context knows fails to save or load, as the serializer says.
/// </summary>
internal sealed class RecordTypeResolver(Log? reflectionNotices) : IJsonTypeInfoResolver
{
    private readonly Lock _lock = new();
    private readonly HashSet<Type> _reflected = [];
    private readonly DefaultJsonTypeInfoResolver? _reflection = CreateReflection();
    private volatile JsonSerializerContext[] _contexts = [];

    public void Add(JsonSerializerContext context)
    {
        lock (_lock)
        {
            if (!_contexts.Contains(context))
            {
                _contexts = [.. _contexts, context];
            }
        }
    }

    public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
    {
        foreach (IJsonTypeInfoResolver context in _contexts)
        {
            if (context.GetTypeInfo(type, options) is { } generated)
            {
                return generated;
            }
        }
        if (_reflection is null)
        {
            return null;
        }
        var reflected = _reflection.GetTypeInfo(type, options);
        if (reflectionNotices is not null && reflected.Kind == JsonTypeInfoKind.Object && FirstTimeReflected(type))
        {
            reflectionNotices.Info($"Save files of type {type.FullName} are read by reflection: no registered record context knows the type");
        }
        return reflected;
    }

    // The serializer's own switch, which the build turns off when it trims the program: the fallback is then left
    // out, and reflection is never asked for what trimming may have removed.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only with the serializer's reflection on, which trimmed builds turn off.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Only with the serializer's reflection on, which ahead-of-time builds turn off.")]
    private static DefaultJsonTypeInfoResolver? CreateReflection() => JsonSerializer.IsReflectionEnabledByDefault ? new() : null;

    private bool FirstTimeReflected(Type type)
    {
        lock (_lock)
        {
            return _reflected.Add(type);
        }
    }
}
