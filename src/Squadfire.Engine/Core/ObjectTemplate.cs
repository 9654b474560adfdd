namespace Squadfire.Engine;

/// <summary>A named factory for an object tree; every spawn calls the factory and gets a new tree.</summary>
public sealed class ObjectTemplate
{
    private readonly Func<GameObject> _factory;

    /// <summary>A template that builds a new object tree by calling the factory.</summary>
    public ObjectTemplate(string name, Func<GameObject> factory)
    {
        Name = string.IsNullOrWhiteSpace(name) ? throw new ArgumentException("a template needs a name", nameof(name)) : name;
        _factory = factory ?? throw new ArgumentNullException(nameof(factory));
    }

    /// <summary>Name the template is registered and loaded by.</summary>
    public string Name { get; }

    /// <summary>
    /// A plain record of the values the template builds with (a level's spawn points, enemy count, fire rate),
    /// readable without building it; null when the template carries none.
    /// </summary>
    public object? Data { get; init; }

    /// <summary><see cref="Data"/> as <typeparamref name="T"/>, or null when it is absent or of another type.</summary>
    public T? DataAs<T>() where T : class => Data as T;

    internal GameObject Build() => _factory();

    public override string ToString() => $"template {Name}";
}

/// <summary>Templates registered by name, so content can load them by name.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, ObjectTemplate> _byName = new(StringComparer.Ordinal);
    private readonly Logger _log;

    internal TemplateRegistry(Logger log) => _log = log;

    /// <summary>Registers (or replaces) a template under its name.</summary>
    public ObjectTemplate Register(ObjectTemplate template)
    {
        _byName[template.Name] = template;
        return template;
    }

    /// <summary>Registers a factory under a name, replacing any earlier one.</summary>
    public ObjectTemplate Register(string name, Func<GameObject> factory) => Register(new ObjectTemplate(name, factory));

    /// <summary>Registers a factory with the data record it builds from, replacing any earlier template of that name.</summary>
    public ObjectTemplate Register(string name, Func<GameObject> factory, object? data) => Register(new ObjectTemplate(name, factory) { Data = data });

    /// <summary>The template of that name, or null with a log line.</summary>
    public ObjectTemplate? Load(string name)
    {
        if (_byName.TryGetValue(name, out var t)) return t;
        _log.Warning($"No object template named '{name}'");
        return null;
    }

    /// <summary>True when a template of that name is registered.</summary>
    public bool Contains(string name) => _byName.ContainsKey(name);

    /// <summary>Names of the registered templates.</summary>
    public IEnumerable<string> Names => _byName.Keys;
}
