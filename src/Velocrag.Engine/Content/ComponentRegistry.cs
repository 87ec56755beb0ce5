using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Velocrag.Engine.Core;

namespace Velocrag.Engine.Content;

/// <summary>
/// Component types by name, for templates. Assemblies are scanned for concrete components with a public
/// parameterless constructor; a type is found by its simple name or its full name. Also holds the JSON
/// options templates use for field values (modules add converters for their own value types before the first load).
/// </summary>
public sealed class ComponentRegistry(DebugLog log)
{
    private readonly Dictionary<string, Type> _bySimpleName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _ambiguous = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _scanned = new();
    private JsonSerializerOptions? _options;
    private readonly List<JsonConverter> _extraConverters = new();
    private JsonSerializerOptions? _inlineOptions;

    /// <summary>The resource store template fields may name resources from (set by the engine).</summary>
    public ResourceStore? Resources { get; set; }

    public void RegisterAssembly(Assembly assembly)
    {
        if (!_scanned.Add(assembly))
        {
            return;
        }

        foreach (var t in assembly.GetTypes())
        {
            if (typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t != typeof(Transform) && t.GetConstructor(Type.EmptyTypes) != null)
            {
                Register(t);
            }
        }
    }

    public void Register(Type type)
    {
        _byFullName[type.FullName ?? type.Name] = type;
        if (_bySimpleName.TryGetValue(type.Name, out var existing) && existing != type)
        {
            _ambiguous.Add(type.Name);
            return;
        }

        _bySimpleName[type.Name] = type;
    }

    public Type? Find(string name)
    {
        if (_byFullName.TryGetValue(name, out var t))
        {
            return t;
        }

        if (_ambiguous.Contains(name))
        {
            log.LogWarning("component type name \"" + name + "\" is ambiguous; use the full name");
            return null;
        }

        return _bySimpleName.TryGetValue(name, out t) ? t : null;
    }

    /// <summary>Adds a JSON converter for field values (before the first template load).</summary>
    public void AddConverter(JsonConverter converter)
    {
        _extraConverters.Add(converter);
        _options = null;
        _inlineOptions = null;
    }

    public JsonSerializerOptions JsonOptions
    {
        get
        {
            if (_options == null)
            {
                var o = NewOptions();
                if (Resources != null)
                {
                    o.Converters.Add(new ResourceReferenceConverterFactory(Resources, () => _inlineOptions ??= NewOptions()));
                }

                _options = o;
            }

            return _options;
        }
    }

    private JsonSerializerOptions NewOptions()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            NumberHandling = JsonNumberHandling.Strict,
        };
        o.Converters.Add(new JsonStringEnumConverter());
        VectorJsonConverters.AddTo(o);
        foreach (var c in _extraConverters)
        {
            o.Converters.Add(c);
        }

        return o;
    }
}
