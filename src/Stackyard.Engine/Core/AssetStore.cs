namespace Stackyard.Engine;

/// <summary>Named assets of the build (templates, data assets, materials, clips), loaded by name.</summary>
public sealed class AssetStore
{
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);

    public void Add(string name, object asset) => _assets[name] = asset;

    public T? Load<T>(string name) where T : class => _assets.TryGetValue(name, out var asset) ? asset as T : null;

    public T Require<T>(string name) where T : class =>
        Load<T>(name) ?? throw new KeyNotFoundException($"No asset named \"{name}\" of type {typeof(T).Name}.");

    public IEnumerable<T> All<T>() where T : class => _assets.Values.OfType<T>();
}
