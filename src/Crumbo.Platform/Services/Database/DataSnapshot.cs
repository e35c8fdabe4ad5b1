using System.Globalization;
using System.Text.Json;

namespace Crumbo.Platform.Services.Database;

/// <summary>
/// A read-only copy of the value at one place of the tree. A query's snapshot lists its children in the
/// query's order; a nested value lists them in key order.
/// </summary>
public sealed class DataSnapshot
{
    private readonly JsonElement _value;
    private readonly IReadOnlyList<DataSnapshot>? _ordered;

    private DataSnapshot(string? key, JsonElement value, IReadOnlyList<DataSnapshot>? ordered)
    {
        Key = key;
        _value = value;
        _ordered = ordered;
    }

    /// <summary>A snapshot of one JSON value (the value is copied).</summary>
    public static DataSnapshot Of(string? key, JsonElement value) => new(key, value.Clone(), null);

    /// <summary>A snapshot of nothing at <paramref name="key"/>.</summary>
    public static DataSnapshot Empty(string? key) => new(key, default, null);

    /// <summary>A query's snapshot: the children given, already in the query's order.</summary>
    public static DataSnapshot OfQuery(string? key, IReadOnlyList<KeyValuePair<string, JsonElement>> orderedChildren)
    {
        var list = new DataSnapshot[orderedChildren.Count];
        for (var i = 0; i < list.Length; i++) list[i] = Of(orderedChildren[i].Key, orderedChildren[i].Value);
        return new DataSnapshot(key, default, list);
    }

    /// <summary>The last segment of the snapshot's path; null at the root.</summary>
    public string? Key { get; }

    /// <summary>True when something is stored here.</summary>
    public bool Exists => _ordered is { Count: > 0 } || (_ordered is null && _value.ValueKind is not (JsonValueKind.Undefined or JsonValueKind.Null));

    public bool HasChildren => ChildrenCount > 0;

    public int ChildrenCount => _ordered?.Count ?? (_value.ValueKind == JsonValueKind.Object ? _value.EnumerateObject().Count() : 0);

    /// <summary>The children: in query order for a query's snapshot, in key order otherwise.</summary>
    public IEnumerable<DataSnapshot> Children
    {
        get
        {
            if (_ordered is not null) return _ordered;
            if (_value.ValueKind != JsonValueKind.Object) return Array.Empty<DataSnapshot>();
            return _value.EnumerateObject()
                .OrderBy(p => p.Name, ChildOrdering.KeyComparer)
                .Select(p => new DataSnapshot(p.Name, p.Value, null))
                .ToList();
        }
    }

    /// <summary>The child at <paramref name="name"/> (an empty snapshot when there is none).</summary>
    public DataSnapshot Child(string name)
    {
        if (_ordered is not null)
            return _ordered.FirstOrDefault(c => c.Key == name) ?? Empty(name);
        if (_value.ValueKind == JsonValueKind.Object && _value.TryGetProperty(name, out var v)) return new DataSnapshot(name, v, null);
        return Empty(name);
    }

    public bool HasChild(string name) => Child(name).Exists;

    /// <summary>The value as the client library types it: string, double, bool, or null for nothing or a nested object/array.</summary>
    public object? Value => _ordered is not null ? null : _value.ValueKind switch
    {
        JsonValueKind.String => _value.GetString(),
        JsonValueKind.Number => _value.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };

    /// <summary>The value's text ("-1250" for the number −1250, the string itself for a string), or null when the value is none of string, number or bool.</summary>
    public string? Text => Value switch
    {
        string s => s,
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        _ => null,
    };

    /// <summary>The value when it is a JSON number.</summary>
    public bool TryGetNumber(out double number)
    {
        number = 0;
        if (_ordered is not null || _value.ValueKind != JsonValueKind.Number) return false;
        number = _value.GetDouble();
        return true;
    }

    /// <summary>The value written as JSON text ("null" when nothing is stored).</summary>
    public string GetRawJsonValue()
    {
        if (_ordered is null)
            return _value.ValueKind == JsonValueKind.Undefined ? "null" : _value.GetRawText();
        if (_ordered.Count == 0) return "null";
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            foreach (var c in _ordered)
            {
                w.WritePropertyName(c.Key!);
                c._value.WriteTo(w);
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}

/// <summary>
/// The order of a query: children without the ordering member first, then false, true, numbers
/// ascending, strings in ordinal order, objects; equal values in key order. Keys that read as 32-bit
/// whole numbers come before the others, in numeric order.
/// </summary>
public static class ChildOrdering
{
    public static IComparer<string> KeyComparer { get; } = Comparer<string>.Create(CompareKeys);

    public static int CompareKeys(string? a, string? b)
    {
        a ??= "";
        b ??= "";
        var ai = int.TryParse(a, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var x) && x.ToString(CultureInfo.InvariantCulture) == a;
        var bi = int.TryParse(b, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var y) && y.ToString(CultureInfo.InvariantCulture) == b;
        if (ai && bi) return x.CompareTo(y);
        if (ai) return -1;
        if (bi) return 1;
        return string.CompareOrdinal(a, b);
    }

    /// <summary>Orders <paramref name="children"/> by member <paramref name="orderBy"/> (by key when null) and keeps the first <paramref name="limit"/>.</summary>
    public static List<KeyValuePair<string, JsonElement>> Apply(IEnumerable<KeyValuePair<string, JsonElement>> children, string? orderBy, int? limit)
    {
        var list = children.ToList();
        if (orderBy is null) list.Sort((p, q) => CompareKeys(p.Key, q.Key));
        else list.Sort((p, q) =>
        {
            var c = CompareValues(MemberOf(p.Value, orderBy), MemberOf(q.Value, orderBy));
            return c != 0 ? c : CompareKeys(p.Key, q.Key);
        });
        if (limit is { } n && list.Count > n) list.RemoveRange(n, list.Count - n);
        return list;
    }

    private static JsonElement MemberOf(JsonElement value, string member) =>
        value.ValueKind == JsonValueKind.Object && value.TryGetProperty(member, out var m) ? m : default;

    private static int Rank(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Undefined or JsonValueKind.Null => 0,
        JsonValueKind.False => 1,
        JsonValueKind.True => 2,
        JsonValueKind.Number => 3,
        JsonValueKind.String => 4,
        _ => 5,
    };

    private static int CompareValues(JsonElement a, JsonElement b)
    {
        var ra = Rank(a);
        var rb = Rank(b);
        if (ra != rb) return ra.CompareTo(rb);
        return ra switch
        {
            3 => a.GetDouble().CompareTo(b.GetDouble()),
            4 => string.CompareOrdinal(a.GetString(), b.GetString()),
            _ => 0,
        };
    }
}
