using Quarry.Platform.Scene;

namespace Quarry.Platform.Content;

/// <summary>
/// Loads assets named in content by path, once each. Subsystems register a loader per asset type (materials, meshes,
/// sprites); a loader gets the full file path and the content-relative path, and throws to reject the file.
/// </summary>
public sealed class AssetLibrary
{
    private readonly string _root;
    private readonly Dictionary<Type, Func<string, string, Asset>> _loaders = new();
    private readonly Dictionary<string, Asset> _loaded = new(StringComparer.Ordinal);

    public AssetLibrary(string root) => _root = root;

    public void Register<T>(Func<string, string, T> loader) where T : Asset => _loaders[typeof(T)] = loader;

    public bool CanLoad(Type type) => FindLoader(type) is not null;

    public T Get<T>(string path) where T : Asset => (T)Get(typeof(T), path);

    /// <summary>
    /// An asset named the way code names resources, "Materials/OutlineMask": the folders are content folders, whose
    /// names are lower case on disk ("materials/OutlineMask"); the file name is kept as it stands.
    /// </summary>
    public T GetResource<T>(string resourcePath) where T : Asset => (T)GetResource(typeof(T), resourcePath);

    public Asset GetResource(Type type, string resourcePath)
    {
        int slash = resourcePath.LastIndexOf('/');
        return Get(type, slash < 0 ? resourcePath : resourcePath[..slash].ToLowerInvariant() + resourcePath[slash..]);
    }

    public Asset Get(Type type, string path)
    {
        var key = type.FullName + "|" + path;
        if (_loaded.TryGetValue(key, out var asset)) return asset;
        var loader = FindLoader(type) ?? throw new InvalidOperationException($"no loader for assets of type {type.Name}");
        if (path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path))
            throw new InvalidOperationException($"asset path '{path}' must stay inside the content folder");
        asset = loader(Path.Combine(_root, path), path);
        asset.AssetPath = path;
        _loaded[key] = asset;
        return asset;
    }

    private Func<string, string, Asset>? FindLoader(Type type)
    {
        if (_loaders.TryGetValue(type, out var exact)) return exact;
        foreach (var (registered, loader) in _loaders)
            if (type.IsAssignableFrom(registered)) return loader;
        return null;
    }
}
