using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Crumbo.Platform.Storage;

namespace Crumbo.Platform.Prefs;

/// <summary>The three value types the preferences store keeps.</summary>
public enum PreferenceType
{
    Int,
    Float,
    String,
}

/// <summary>A store that can list what it holds, for dumps of the game's state.</summary>
public interface IPreferencesSnapshot
{
    /// <summary>A copy of every stored entry, keys in ordinal order.</summary>
    IReadOnlyDictionary<string, PreferenceEntry> Snapshot();
}

/// <summary>One stored value with its type, as the store keeps it and as dumps show it.</summary>
public readonly record struct PreferenceEntry
{
    private PreferenceEntry(PreferenceType type, int intValue, float floatValue, string? stringValue)
    {
        Type = type;
        IntValue = intValue;
        FloatValue = floatValue;
        StringValue = stringValue;
    }

    public PreferenceType Type { get; }
    public int IntValue { get; }
    public float FloatValue { get; }
    public string? StringValue { get; }

    /// <summary>The value boxed as int, float or string.</summary>
    public object Value => Type switch
    {
        PreferenceType.Int => IntValue,
        PreferenceType.Float => FloatValue,
        _ => StringValue!,
    };

    public static PreferenceEntry OfInt(int value) => new(PreferenceType.Int, value, 0f, null);
    public static PreferenceEntry OfFloat(float value) => new(PreferenceType.Float, 0, value, null);
    public static PreferenceEntry OfString(string value) =>
        new(PreferenceType.String, 0, 0f, value ?? throw new ArgumentNullException(nameof(value)));

    /// <summary>Same type and the same value; floats compare by their bits, so -0 differs from 0 and NaN equals itself.</summary>
    public bool SameAs(PreferenceEntry other) => Type == other.Type && Type switch
    {
        PreferenceType.Int => IntValue == other.IntValue,
        PreferenceType.Float => BitConverter.SingleToInt32Bits(FloatValue) == BitConverter.SingleToInt32Bits(other.FloatValue),
        _ => string.Equals(StringValue, other.StringValue, StringComparison.Ordinal),
    };

    /// <summary>The value as text: integers and floats in invariant form, floats in their shortest exact form.</summary>
    public string FormatValue() => Type switch
    {
        PreferenceType.Int => IntValue.ToString(CultureInfo.InvariantCulture),
        PreferenceType.Float => FloatValue.ToString("R", CultureInfo.InvariantCulture),
        _ => StringValue!,
    };

    public override string ToString() => PreferenceTypeNames.Name(Type) + " " + FormatValue();
}

/// <summary>The words used for the value types in the store file, dumps and command lines.</summary>
public static class PreferenceTypeNames
{
    public const string Int = "int";
    public const string Float = "float";
    public const string String = "string";

    public static string Name(PreferenceType type) => type switch
    {
        PreferenceType.Int => Int,
        PreferenceType.Float => Float,
        PreferenceType.String => String,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    public static bool TryParse(string? word, out PreferenceType type)
    {
        switch (word)
        {
            case Int: type = PreferenceType.Int; return true;
            case Float: type = PreferenceType.Float; return true;
            case String: type = PreferenceType.String; return true;
            default: type = default; return false;
        }
    }
}

/// <summary>
/// The JSON form of stored entries: an object from key to <c>{"type": "int"|"float"|"string", "value": …}</c>.
/// Finite floats are written in their shortest form that reads back to the same bits; the non-finite
/// ones, which JSON numbers cannot hold, as the strings "NaN", "Infinity" and "-Infinity".
/// </summary>
public static class PreferencesJson
{
    /// <summary>Writer settings for the file and dumps: readable non-ASCII text; quotes and control characters escaped.</summary>
    public static JsonWriterOptions WriterOptions(bool indented) =>
        new() { Indented = indented, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public const string NaN = "NaN";
    public const string PositiveInfinity = "Infinity";
    public const string NegativeInfinity = "-Infinity";

    /// <summary>Writes the entries as one JSON object, keys in ordinal order.</summary>
    public static void WriteEntries(Utf8JsonWriter writer, IEnumerable<KeyValuePair<string, PreferenceEntry>> entries)
    {
        writer.WriteStartObject();
        foreach (var (key, entry) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            writer.WriteStartObject(key);
            writer.WriteString("type", PreferenceTypeNames.Name(entry.Type));
            switch (entry.Type)
            {
                case PreferenceType.Int:
                    writer.WriteNumber("value", entry.IntValue);
                    break;
                case PreferenceType.Float:
                    var f = entry.FloatValue;
                    if (float.IsNaN(f)) writer.WriteString("value", NaN);
                    else if (float.IsPositiveInfinity(f)) writer.WriteString("value", PositiveInfinity);
                    else if (float.IsNegativeInfinity(f)) writer.WriteString("value", NegativeInfinity);
                    else writer.WriteNumber("value", f);
                    break;
                default:
                    writer.WriteString("value", entry.StringValue);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
    }

    /// <summary>The entries as indented JSON text, for dumps.</summary>
    public static string ToJson(IEnumerable<KeyValuePair<string, PreferenceEntry>> entries, bool indented = true)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions(indented)))
        {
            WriteEntries(writer, entries);
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Reads an entries object written by <see cref="WriteEntries"/>. Any deviation (a member that is not an
    /// object, a missing or unknown type, a value of the wrong kind, an integer out of range, a repeated key)
    /// fails with a message that names the key.
    /// </summary>
    public static bool TryReadEntries(JsonElement element, Dictionary<string, PreferenceEntry> into, out string error)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            error = "the entries are not a JSON object";
            return false;
        }
        foreach (var property in element.EnumerateObject())
        {
            var key = property.Name;
            if (into.ContainsKey(key))
            {
                error = $"key {ErrorText.Quote(key)} appears twice";
                return false;
            }
            if (!TryReadEntry(property.Value, out var entry, out var why))
            {
                error = $"key {ErrorText.Quote(key)}: {why}";
                return false;
            }
            into.Add(key, entry);
        }
        error = "";
        return true;
    }

    private static bool TryReadEntry(JsonElement element, out PreferenceEntry entry, out string error)
    {
        entry = default;
        if (element.ValueKind != JsonValueKind.Object)
        {
            error = "the entry is not a JSON object";
            return false;
        }
        JsonElement? typeElement = null, valueElement = null;
        foreach (var member in element.EnumerateObject())
        {
            switch (member.Name)
            {
                case "type" when typeElement is null: typeElement = member.Value; break;
                case "value" when valueElement is null: valueElement = member.Value; break;
                default:
                    error = $"unexpected member {ErrorText.Quote(member.Name)}";
                    return false;
            }
        }
        if (typeElement is not { ValueKind: JsonValueKind.String } t || !PreferenceTypeNames.TryParse(t.GetString(), out var type))
        {
            error = "the type is missing or is not \"int\", \"float\" or \"string\"";
            return false;
        }
        if (valueElement is not { } v)
        {
            error = "the value is missing";
            return false;
        }
        switch (type)
        {
            case PreferenceType.Int:
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i))
                {
                    entry = PreferenceEntry.OfInt(i);
                    error = "";
                    return true;
                }
                error = "the value is not a 32-bit integer";
                return false;
            case PreferenceType.Float:
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f))
                {
                    entry = PreferenceEntry.OfFloat(f);
                    error = "";
                    return true;
                }
                if (v.ValueKind == JsonValueKind.String)
                {
                    var word = v.GetString();
                    float? special = word switch
                    {
                        NaN => float.NaN,
                        PositiveInfinity => float.PositiveInfinity,
                        NegativeInfinity => float.NegativeInfinity,
                        _ => null,
                    };
                    if (special is { } s)
                    {
                        entry = PreferenceEntry.OfFloat(s);
                        error = "";
                        return true;
                    }
                }
                error = "the value is not a 32-bit float";
                return false;
            default:
                if (v.ValueKind == JsonValueKind.String)
                {
                    entry = PreferenceEntry.OfString(v.GetString()!);
                    error = "";
                    return true;
                }
                error = "the value is not a string";
                return false;
        }
    }
}
