using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Quorvel.Core;

/// <summary>
/// The one JSON form of the game's records (settings, labels, the saved game): public fields
/// only, in declaration order, enums as integers, floats in their shortest round-trip form.
/// Reading takes integers or fractional numbers, ignores unknown keys and leaves absent keys
/// at the record's defaults.
/// </summary>
public static class GameJson
{
    public static readonly JsonSerializerOptions Options = CreateOptions();

    static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            PropertyNameCaseInsensitive = false,
            // Non-finite amounts must not make a whole save fail.
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
        };
        options.Converters.Add(new LenientInt32Converter());
        options.Converters.Add(new LenientInt64Converter());
        options.MakeReadOnly();
        return options;
    }

    // Records are saved field by field, the way the stored games were always written:
    // computed properties, [NonSerialized] fields, delegates and fields whose record type is
    // not marked [Serializable] stay out (a colony's vehicles, a player's colonies).
    static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            var p = info.Properties[i];
            bool keep = p.AttributeProvider is FieldInfo field && !field.IsDefined(typeof(NonSerializedAttribute), false) && IsStoredType(field.FieldType);
            if (!keep) info.Properties.RemoveAt(i);
        }
    }

    /// <summary>Whether a field of this type is part of a record's stored form.</summary>
    public static bool IsStoredType(Type t)
    {
        if (Nullable.GetUnderlyingType(t) is { } inner) t = inner;
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return true;
        if (t.IsArray) return t.GetArrayRank() == 1 && IsStoredType(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsStoredType(t.GetGenericArguments()[0]);
        if (typeof(Delegate).IsAssignableFrom(t) || t == typeof(object) || t.IsInterface || t.IsAbstract) return false;
        if (t.Namespace == "System.Numerics") return true;
        return t.IsDefined(typeof(SerializableAttribute), false) && !typeof(System.Collections.IEnumerable).IsAssignableFrom(t);
    }

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    public static string Serialize(object value, Type type) => JsonSerializer.Serialize(value, type, Options);

    /// <summary>Parses a record; throws JsonException on malformed text (callers decide what that means).</summary>
    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    /// <summary>Whole numbers stored as 3.0 still read as 3; a fraction is cut toward zero.</summary>
    static double ReadWhole(ref Utf8JsonReader reader, double min, double max)
    {
        if (reader.TokenType != JsonTokenType.Number) throw new JsonException("number expected");
        var d = reader.GetDouble();
        if (double.IsNaN(d) || d < min || d > max) throw new JsonException("number out of range");
        return Math.Truncate(d);
    }

    sealed class LenientInt32Converter : JsonConverter<int>
    {
        public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var v) ? v : (int)ReadWhole(ref reader, int.MinValue, int.MaxValue);

        public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }

    sealed class LenientInt64Converter : JsonConverter<long>
    {
        public override long Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out var v) ? v : (long)ReadWhole(ref reader, long.MinValue, long.MaxValue);

        public override void Write(Utf8JsonWriter writer, long value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }
}
