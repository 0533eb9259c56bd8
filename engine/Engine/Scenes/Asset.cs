using Engine.Hosting;

namespace Engine.Scenes;

/// <summary>
/// A named data asset made outside any scene (configs, balance records). It is not destroyed with scenes and
/// is found through <see cref="Resources"/> or by reference from other assets.
/// </summary>
public abstract class Asset
{
    public string Name { get; set; } = "";

    public override string ToString() => Name.Length > 0 ? Name : GetType().Name;
}

/// <summary>
/// The built-in assets, by path ("Configs/GameConfig"). Content loaders register a provider per path; the first
/// load runs it and the result is kept for the rest of the loop.
/// </summary>
public static class Resources
{
    sealed class State
    {
        public readonly Dictionary<string, Func<Asset?>> Providers = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Asset> Loaded = new(StringComparer.Ordinal);
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    public static void Register(string path, Func<Asset?> provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        var s = Local.Value;
        s.Providers[path] = provider;
        s.Loaded.Remove(path);
    }

    public static void Register(string path, Asset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        Register(path, () => asset);
    }

    public static bool Exists(string path) => Local.Value.Providers.ContainsKey(path);

    /// <summary>The asset at the path if it is a <typeparamref name="T"/>; null when nothing (or another kind) is there.</summary>
    public static T? Load<T>(string path) where T : Asset
    {
        var s = Local.Value;
        if (s.Loaded.TryGetValue(path, out var cached)) return cached as T;
        if (!s.Providers.TryGetValue(path, out var provider)) return null;
        var asset = provider();
        if (asset == null) return null;
        if (asset.Name.Length == 0)
        {
            var slash = path.LastIndexOf('/');
            asset.Name = slash < 0 ? path : path[(slash + 1)..];
        }
        s.Loaded[path] = asset;
        return asset as T;
    }
}
