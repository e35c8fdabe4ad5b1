using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Crumbo.Platform;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.UI;

namespace Crumbo.Game.State;

/// <summary>
/// A JSON picture of a running game for tools and tests: the stored keys, the shared records and run
/// states the modules registered, the loaded scene and the object tree (name, tag, active, world position, and label texts).
/// </summary>
public static class StateDump
{
    public static JsonObject Build(Engine engine)
    {
        var root = new JsonObject
        {
            ["scene"] = engine.Scenes.ActiveSceneName,
            ["frame"] = engine.Time.FrameCount,
            ["time"] = Math.Round(engine.Time.Time, 4),
            ["prefs"] = Prefs(),
        };
        var records = new JsonObject();
        // every record a module registered with the engine, under its name
        foreach (var record in engine.Records.All)
            if (record.Dumped is { } type) records[record.Name] = StaticFields(type);
        root["state"] = records;
        var objects = new JsonArray();
        foreach (var go in engine.RootObjects) objects.Add(ObjectNode(go));
        root["objects"] = objects;
        return root;
    }

    public static string ToJson(Engine engine) => Build(engine).ToJsonString(new JsonSerializerOptions { WriteIndented = true });

    private static JsonObject Prefs()
    {
        var node = new JsonObject();
        if (PlayerPrefs.Store is IPreferencesSnapshot snap)
        {
            // a write secret shows as present, never its value
            foreach (var (key, entry) in SecretPreferences.Hide(snap.Snapshot()))
                node[key] = entry.Type switch
                {
                    PreferenceType.Int => JsonValue.Create(entry.IntValue),
                    PreferenceType.Float => float.IsFinite(entry.FloatValue) ? JsonValue.Create(entry.FloatValue) : JsonValue.Create(entry.FormatValue()),
                    _ => JsonValue.Create(entry.StringValue),
                };
        }
        return node;
    }

    private static JsonObject StaticFields(Type type)
    {
        var node = new JsonObject();
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.IsLiteral) continue;
            node[f.Name] = f.GetValue(null) switch
            {
                null => null,
                bool b => JsonValue.Create(b),
                int i => JsonValue.Create(i),
                long l => JsonValue.Create(l),
                float x when float.IsFinite(x) => JsonValue.Create(x),
                double d when double.IsFinite(d) => JsonValue.Create(d),
                string s => JsonValue.Create(s),
                var other => JsonValue.Create(other.ToString()),
            };
        }
        return node;
    }

    /// <summary>A coordinate rounded to 3 decimals; one that is not a finite number as its name ("NaN", "Infinity"), which JSON has no number for.</summary>
    private static JsonNode Coordinate(float value) =>
        float.IsFinite(value)
            ? JsonValue.Create(Math.Round(value, 3))
            : JsonValue.Create(value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private static JsonObject ObjectNode(GameObject go)
    {
        var p = go.Transform.Position;
        var node = new JsonObject
        {
            ["name"] = go.Name,
            ["tag"] = go.Tag,
            ["active"] = go.ActiveInHierarchy,
            ["position"] = new JsonArray(Coordinate(p.X), Coordinate(p.Y)),
        };
        var text = go.GetComponent<Text>();
        if (text is not null) node["text"] = text.Value;
        var components = new JsonArray();
        foreach (var c in go.Components) if (!c.IsDestroyed) components.Add(c.GetType().Name);
        node["components"] = components;
        if (go.Transform.ChildCount > 0)
        {
            var children = new JsonArray();
            for (var i = 0; i < go.Transform.ChildCount; i++) children.Add(ObjectNode(go.Transform.GetChild(i).GameObject));
            node["children"] = children;
        }
        return node;
    }
}
