namespace Velocrag.Engine.Content;

using Velocrag.Engine.Core;

/// <summary>
/// Resources by path without extension ("myPrefabs/Car_1", "Skyboxes/sunnydesert"), looked up under the
/// resource roots (first root that has the file wins) by the loader registered for the asked type.
/// Loaded resources are cached. A missing or broken resource yields null and a warning naming the path.
/// </summary>
public sealed class ResourceStore(DebugLog log)
{
    private readonly List<string> _roots = new();
    private readonly Dictionary<Type, IResourceLoader> _loaders = new();
    private readonly Dictionary<(Type, string), object?> _cache = new();
    private readonly Dictionary<(Type, string), object> _builtIns = new();

    public IReadOnlyList<string> Roots => _roots;

    public void AddRoot(string directory) => _roots.Add(Path.GetFullPath(directory));

    public void RegisterLoader(IResourceLoader loader) => _loaders[loader.ResourceType] = loader;

    public bool HasLoader(Type type) => _loaders.ContainsKey(type);

    /// <summary>A resource made in code (primitive meshes...): found by its path before any file, kept across <see cref="ClearCache"/>.</summary>
    public void AddBuiltIn<T>(string path, T value) where T : class => _builtIns[(typeof(T), path)] = value;

    /// <summary>Loads (or returns the cached) resource; null with a warning when missing.</summary>
    public T? Load<T>(string path) where T : class
    {
        var key = (typeof(T), path);
        if (_builtIns.TryGetValue(key, out var builtIn))
        {
            return (T)builtIn;
        }

        if (_cache.TryGetValue(key, out var cached))
        {
            return cached as T;
        }

        if (!_loaders.TryGetValue(typeof(T), out var loader))
        {
            log.LogError("no loader for resources of type " + typeof(T).Name + " (asked for \"" + path + "\")");
            return null;
        }

        var file = ResolveFile(path, loader.Extensions);
        object? result = null;
        if (file == null)
        {
            log.LogWarning("resource not found: \"" + path + "\" (" + typeof(T).Name + ")");
        }
        else
        {
            try
            {
                result = loader.Load(file, path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidDataException)
            {
                log.LogError("resource \"" + path + "\" (" + file + ") cannot be read: " + e.Message);
            }
        }

        _cache[key] = result;
        return result as T;
    }

    /// <summary>Whether a file exists for the path with one of the loader's extensions.</summary>
    public bool Exists<T>(string path) where T : class =>
        _builtIns.ContainsKey((typeof(T), path)) || _loaders.TryGetValue(typeof(T), out var loader) && ResolveFile(path, loader.Extensions) != null;

    /// <summary>Full path of the first file for the resource path with one of the extensions, or null.</summary>
    public string? ResolveFile(string path, IReadOnlyList<string> extensions)
    {
        if (!IsSafePath(path))
        {
            log.LogWarning("rejected resource path \"" + path + "\"");
            return null;
        }

        foreach (var root in _roots)
        {
            foreach (var ext in extensions)
            {
                var full = Path.Combine(root, path + ext);
                if (File.Exists(full))
                {
                    return full;
                }
            }
        }

        return null;
    }

    /// <summary>Resource paths (without extension) of the files directly in a folder, sorted ordinally.</summary>
    public string[] List(string folder)
    {
        var set = new SortedSet<string>(StringComparer.Ordinal);
        if (!IsSafePath(folder))
        {
            return [];
        }

        foreach (var root in _roots)
        {
            var dir = Path.Combine(root, folder);
            if (!Directory.Exists(dir))
            {
                continue;
            }

            foreach (var f in Directory.GetFiles(dir))
            {
                set.Add(folder.TrimEnd('/') + "/" + Path.GetFileNameWithoutExtension(f));
            }
        }

        return [.. set];
    }

    /// <summary>Drops the cache (the next load reads the file again).</summary>
    public void ClearCache() => _cache.Clear();

    private static bool IsSafePath(string path) =>
        path.Length > 0 && !Path.IsPathRooted(path) && !path.Contains("..", StringComparison.Ordinal) && path.IndexOf('\0') < 0;
}
