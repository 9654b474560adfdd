namespace Squadfire.Engine;

/// <summary>A named factory for an object tree; every spawn calls the factory and gets a new tree.</summary>
public sealed class ObjectTemplate
{
    private readonly Func<GameObject> _factory;

    public ObjectTemplate(string name, Func<GameObject> factory)
    {
        Name = string.IsNullOrWhiteSpace(name) ? throw new ArgumentException("a template needs a name", nameof(name)) : name;
        _factory = factory ?? throw new ArgumentNullException(nameof(factory));
    }

    public string Name { get; }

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

    public ObjectTemplate Register(string name, Func<GameObject> factory) => Register(new ObjectTemplate(name, factory));

    /// <summary>The template of that name, or null with a log line.</summary>
    public ObjectTemplate? Load(string name)
    {
        if (_byName.TryGetValue(name, out var t)) return t;
        _log.Warning($"No object template named '{name}'");
        return null;
    }

    public bool Contains(string name) => _byName.ContainsKey(name);

    public IEnumerable<string> Names => _byName.Keys;
}
