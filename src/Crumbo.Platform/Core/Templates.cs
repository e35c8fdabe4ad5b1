using System.Numerics;

namespace Crumbo.Platform;

/// <summary>
/// A named builder that makes a fresh object tree. Templates held by a scene and templates loaded by
/// resource path are the same thing: the latter are registered under their path.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> _build;

    /// <param name="name">The name the root object gets.</param>
    /// <param name="build">Adds components and children to the fresh root object.</param>
    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal void BuildInto(GameObject root) => _build(root);
}

/// <summary>Templates registered by resource path, as the game loads them.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> _byPath = new(StringComparer.Ordinal);

    public void Register(string path, Template template) => _byPath[path] = template;

    public void Register(string path, Action<GameObject> build) =>
        _byPath[path] = new Template(path[(path.LastIndexOf('/') + 1)..], build);

    /// <summary>The template under the path, or null when there is none.</summary>
    public Template? Load(string path) => _byPath.TryGetValue(path, out var t) ? t : null;

    public bool Contains(string path) => _byPath.ContainsKey(path);

    public IEnumerable<string> Paths => _byPath.Keys;
}

public static class TemplateExtensions
{
    public static GameObject Instantiate(this Engine engine, Template template) => engine.Instantiate(template, Vector2.Zero, 0f, null);
}
