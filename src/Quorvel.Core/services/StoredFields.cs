using System.Collections.Frozen;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quorvel.Core;

/// <summary>
/// Brings a stored record's JSON to the form its fields can be read in, before it is read: a value of the wrong kind
/// (text where a number belongs, a number too large for a whole-number field, null in a field that cannot be empty)
/// goes, so the field keeps a new record's value, and the bounds then judge the rest. One note per change, like the
/// bounds' repairs. Keys that name no field are left for the reader, which ignores them.
/// </summary>
public static class StoredFields
{
    // the stored fields of the saved records by name
    static readonly FrozenDictionary<Type, FrozenDictionary<string, Type>> fields =
        new[] { typeof(Player), typeof(Objective), typeof(Spaceship), typeof(ResourceStat), typeof(Colony), typeof(Building) }
            .ToFrozenDictionary(t => t, Find);

    static FrozenDictionary<string, Type> Find(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.IsDefined(typeof(NonSerializedAttribute), false) && GameJson.IsStoredType(f.FieldType)
                        && !f.IsDefined(typeof(System.Text.Json.Serialization.JsonIgnoreAttribute), false))
            .ToFrozenDictionary(f => f.Name, f => f.FieldType);

    static FrozenDictionary<string, Type> FieldsOf(Type t) => fields.TryGetValue(t, out var known) ? known : Find(t);

    /// <summary>Makes a record's object readable as a <paramref name="type"/>; the notes name the path of each change.</summary>
    public static void Conform(JsonObject record, Type type, string path, List<string> notes)
    {
        var known = FieldsOf(type);
        foreach (var key in record.Select(kv => kv.Key).ToList())
        {
            if (!known.TryGetValue(key, out var fieldType)) continue;
            var at = path + "." + key;
            if (!Fits(record[key], fieldType, at, notes, out var replacement))
            {
                record.Remove(key);
                notes.Add(at + " of the wrong kind: a new record's value");
            }
            else if (replacement != null) record[key] = replacement;
        }
    }

    /// <summary>
    /// Whether a value can be read as the type (after the changes it needs, which come back as a replacement);
    /// false when it cannot be read at all.
    /// </summary>
    static bool Fits(JsonNode? value, Type type, string at, List<string> notes, out JsonNode? replacement)
    {
        replacement = null;
        var kind = value?.GetValueKind() ?? JsonValueKind.Null;
        if (type.IsEnum) type = Enum.GetUnderlyingType(type);
        if (type == typeof(int) || type == typeof(long))
        {
            if (kind != JsonValueKind.Number || !TryNumber(value!, out var d)) return false;
            double min = type == typeof(int) ? int.MinValue : long.MinValue, max = type == typeof(int) ? int.MaxValue : long.MaxValue;
            if (d >= min && d <= max) return true;
            // beyond what the field holds: its nearest end, which the bounds then bring in
            double end = d < min ? min : max;
            replacement = type == typeof(int) ? JsonValue.Create((int)end) : JsonValue.Create((long)end);
            notes.Add(at + " " + d.ToString("R", CultureInfo.InvariantCulture) + " beyond a whole number: " + end.ToString("R", CultureInfo.InvariantCulture));
            return true;
        }
        if (type == typeof(float) || type == typeof(double))
        {
            if (kind == JsonValueKind.String)
                return value!.GetValue<string>() is "NaN" or "Infinity" or "-Infinity";
            if (kind != JsonValueKind.Number || !TryNumber(value!, out var f)) return false;
            if (type == typeof(float) && Math.Abs(f) > float.MaxValue)
            {
                replacement = JsonValue.Create(f > 0 ? float.MaxValue : float.MinValue);
                notes.Add(at + " beyond a number: the largest one");
            }
            return true;
        }
        if (type == typeof(bool)) return kind is JsonValueKind.True or JsonValueKind.False;
        if (type.IsPrimitive || type == typeof(decimal)) return kind == JsonValueKind.Number && TryNumber(value!, out _);
        if (type == typeof(string)) return kind is JsonValueKind.String or JsonValueKind.Null;
        // a list or a record may be empty; a value type may not
        if (kind == JsonValueKind.Null) return !type.IsValueType;

        var element = type.IsArray ? type.GetElementType()
            : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
        if (element != null)
        {
            if (value is not JsonArray list) return false;
            for (int i = 0; i < list.Count; i++)
            {
                var item = at + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
                if (Fits(list[i], element, item, notes, out var fixedItem))
                {
                    if (fixedItem != null) list[i] = fixedItem;
                    continue;
                }
                if (element.IsValueType)
                {
                    // a list of figures keeps its places: the entry reads as none
                    list[i] = JsonValue.Create(0);
                    notes.Add(item + " of the wrong kind: 0");
                }
                else
                {
                    list.RemoveAt(i--);
                    notes.Add(item + " of the wrong kind: dropped");
                }
            }
            return true;
        }
        if (value is not JsonObject o) return false;
        Conform(o, type, at, notes);
        return true;
    }

    // a number beyond what a double holds (1e400) is no number to read
    static bool TryNumber(JsonNode value, out double d)
    {
        try
        {
            d = value.GetValue<double>();
            return double.IsFinite(d);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            d = 0;
            return false;
        }
    }
}
