using System.Globalization;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tovrin.Platform;

/// <summary>JSON of plain objects for the app's stored values and lists. Members are the public (and [Field]) fields
/// with their exact names, base class first, each in declaration order; properties are not members. Floats are
/// always written with a fraction or an exponent (12 as 12.0). Enums are written by member name and read by name or
/// number. Reading makes new objects; text that is not valid gives the default (logged).</summary>
public static class JsonUtil
{
    private static readonly JsonSerializerOptions Compact = CreateOptions(false);
    private static readonly JsonSerializerOptions Indented = CreateOptions(true);

    /// <summary>Compact JSON of the value (an object's fields, a list, a number...).</summary>
    public static string ToJson(object? value) => JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), Compact);

    /// <summary>Indented JSON of the value.</summary>
    public static string ToIndentedJson(object? value) => JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), Indented);

    /// <summary>An indented array of records, one object per item with the item's fields. A list of
    /// <see cref="KeyValuePair{TKey,TValue}"/> gives objects with exactly "Key" then "Value".</summary>
    public static string ToIndentedArray<T>(IEnumerable<T> items) => JsonSerializer.Serialize(items.ToList(), Indented);

    /// <summary>A new value read from the text; default (logged) when the text is empty or not valid for T.</summary>
    public static T? FromJson<T>(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            Log.Warning($"JSON for {typeof(T).Name} is empty");
            return default;
        }
        try
        {
            return JsonSerializer.Deserialize<T>(json, Compact);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException)
        {
            Log.Warning($"JSON for {typeof(T).Name} is not valid: {e.Message}");
            return default;
        }
    }

    /// <summary>A new list read from a JSON array; null (logged) when the text is not valid.</summary>
    public static List<T>? FromArray<T>(string? json) => FromJson<List<T>>(json);

    private static JsonSerializerOptions CreateOptions(bool indented)
    {
        var o = new JsonSerializerOptions
        {
            WriteIndented = indented,
            IncludeFields = true,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsInDeclarationOrder } },
        };
        o.Converters.Add(new FloatConverter());
        o.Converters.Add(new DoubleConverter());
        o.Converters.Add(new JsonStringEnumConverter());
        o.MakeReadOnly();
        return o;
    }

    /// <summary>Keeps only the serialised fields, ordered base class first, then by declaration. A key-value pair
    /// keeps its "Key" and "Value".</summary>
    private static void FieldsInDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        if (info.Type.IsGenericType && info.Type.GetGenericTypeDefinition() == typeof(KeyValuePair<,>)) return;
        var kept = info.Properties
            .Where(p => p.AttributeProvider is FieldInfo f && AssetJson.IsMember(f))
            .OrderBy(p => Depth(((FieldInfo)p.AttributeProvider!).DeclaringType!))
            .ThenBy(p => ((FieldInfo)p.AttributeProvider!).MetadataToken)
            .ToList();
        info.Properties.Clear();
        foreach (var p in kept) info.Properties.Add(p);
    }

    private static int Depth(Type t)
    {
        int d = 0;
        for (var x = t.BaseType; x is not null; x = x.BaseType) d++;
        return d;
    }

    internal static string FormatFloat(double value, string shortest)
    {
        if (!double.IsFinite(value)) return value.ToString(CultureInfo.InvariantCulture);
        return shortest.AsSpan().IndexOfAny('.', 'E', 'e') >= 0 ? shortest : shortest + ".0";
    }

    private static bool TryReadNamed(ref Utf8JsonReader reader, out double value)
    {
        value = 0;
        if (reader.TokenType != JsonTokenType.String) return false;
        switch (reader.GetString())
        {
            case "NaN": value = double.NaN; return true;
            case "Infinity": value = double.PositiveInfinity; return true;
            case "-Infinity": value = double.NegativeInfinity; return true;
            default: throw new JsonException("Expected a number");
        }
    }

    private static void WriteFloat(Utf8JsonWriter writer, double value, string shortest)
    {
        if (double.IsFinite(value)) writer.WriteRawValue(FormatFloat(value, shortest), skipInputValidation: true);
        else writer.WriteStringValue(FormatFloat(value, shortest));
    }

    private sealed class FloatConverter : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            TryReadNamed(ref reader, out var named) ? (float)named : reader.GetSingle();

        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) =>
            WriteFloat(writer, value, value.ToString("R", CultureInfo.InvariantCulture));
    }

    private sealed class DoubleConverter : JsonConverter<double>
    {
        public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            TryReadNamed(ref reader, out var named) ? named : reader.GetDouble();

        public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options) =>
            WriteFloat(writer, value, value.ToString("R", CultureInfo.InvariantCulture));
    }
}
