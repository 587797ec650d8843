/*
 * Reads and writes data assets as JSON, storing links between assets as content paths. AssetJson
 * sets up the shared options and the entry points; AssetConverterFactory supplies a converter for
 * engine object types, which walks the fields chosen by Members and calls the serializer again for
 * each value. On writing, the thread-static RootPending tells the converter that the first data
 * asset it meets is the one to write out in full, so it must be set just before the serializer is
 * called. On reading, the token decides instead: a string is looked up through ResolveReference,
 * an object is built in place.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tovrin.Platform;

/// <summary>JSON for data assets: members are the public fields and [Field] fields with their exact names, enums by
/// member name (numbers accepted), references to assets by content path.</summary>
public static class AssetJson
{
    public static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        // These settings shape plain objects held in an asset's fields. The fields of the asset
        // itself are picked by Members in the converter, so IncludeFields has no say there.
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            WriteIndented = true,
            NumberHandling = JsonNumberHandling.AllowReadingFromString,
        };
        o.Converters.Add(new JsonStringEnumConverter());
        o.Converters.Add(new AssetConverterFactory());
        return o;
    }

    /// <summary>Reads a data asset of the given type; null (logged) when the text is not valid.</summary>
    public static DataAsset? Read(Type type, string json, string? path)
    {
        try
        {
            AssetConverterFactory.RootPending = true;
            var asset = (DataAsset?)JsonSerializer.Deserialize(json, type, Options);
            if (asset is not null)
            {
                asset.Path = path;
                // Path and Name are set here for the outer asset only; the converter does not set
                // them on data assets written inline within it.
                asset.Name = path is null ? type.Name : ContentPath.FileName(path);
            }
            return asset;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException)
        {
            // Exceptions outside the filter still reach the caller. The JSON text null gives a
            // null result without a log entry.
            Log.Error($"Data asset '{path}' is not valid: {e.Message}");
            return null;
        }
        finally
        {
            // Cleared even when reading failed before an object was reached; otherwise a left-over
            // flag could affect later serializer calls on this thread.
            AssetConverterFactory.RootPending = false;
        }
    }

    public static T? Read<T>(string json, string? path = null) where T : DataAsset => (T?)Read(typeof(T), json, path);

    /// <summary>Writes a data asset (references as their paths).</summary>
    public static string Write(DataAsset asset)
    {
        AssetConverterFactory.RootPending = true;
        try { return JsonSerializer.Serialize(asset, asset.GetType(), Options); }
        finally { AssetConverterFactory.RootPending = false; }
    }

    /// <summary>
    /// Yields base class fields before derived ones, which fixes the order in written JSON. Each
    /// level is asked for its declared fields because reflection does not return a base class's
    /// private fields through the derived type. Names must be unique along the chain, since the
    /// converter puts them in a dictionary.
    /// </summary>
    internal static IEnumerable<FieldInfo> Members(Type t)
    {
        var chain = new List<Type>();
        for (var x = t; x is not null && x != typeof(DataAsset) && x != typeof(EngineObject) && x != typeof(object); x = x.BaseType) chain.Add(x);
        chain.Reverse();
        foreach (var x in chain)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (IsMember(f)) yield return f;
    }

    /// <summary>Whether a field is a JSON member: public or [Field], writable, not [NonSerialized] or [NonCloned].</summary>
    internal static bool IsMember(FieldInfo f) =>
        !f.IsStatic && !f.IsInitOnly && (f.IsPublic || f.IsDefined(typeof(FieldAttribute))) &&
        !f.IsDefined(typeof(NonSerializedAttribute)) && !f.IsDefined(typeof(NonClonedAttribute));

    /// <summary>Where references by path are looked up while a data asset is read: the content bundle it comes from,
    /// then built-in content. Null for built-in content only.</summary>
    [ThreadStatic] internal static Func<string, Type, object?>? ReferenceScope;

    /// <summary>
    /// The scope wins when it finds something; its null falls through to built-in content.
    /// </summary>
    internal static object? ResolveReference(string path, Type type) =>
        ReferenceScope?.Invoke(path, type) ?? Resources.Load(path, type);
}

/// <summary>Asset-typed values: a JSON string is a content path to load; the data asset being read itself is an object.</summary>
internal sealed class AssetConverterFactory : JsonConverterFactory
{
    [ThreadStatic] internal static bool RootPending;

    /// <summary>
    /// Component types are left out, so the serializer's own rules apply to them.
    /// </summary>
    public override bool CanConvert(Type t) =>
        typeof(EngineObject).IsAssignableFrom(t) && !typeof(Component).IsAssignableFrom(t);

    public override JsonConverter CreateConverter(Type t, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(AssetConverter<>).MakeGenericType(t))!;

    private sealed class AssetConverter<T> : JsonConverter<T> where T : EngineObject
    {
        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.Null:
                    return null;
                case JsonTokenType.String:
                    {
                        var path = reader.GetString();
                        if (string.IsNullOrEmpty(path)) return null;
                        // An asset of another type than the field wants becomes null through the
                        // cast and is logged as missing too. Reading goes on with null in that
                        // field.
                        var asset = AssetJson.ResolveReference(path, typeToConvert) as T;
                        if (asset is null) Log.Warning($"Referenced asset '{path}' ({typeToConvert.Name}) is missing");
                        return asset;
                    }
                case JsonTokenType.StartObject when typeof(DataAsset).IsAssignableFrom(typeToConvert):
                    {
                        RootPending = false;
                        // The true admits a non-public constructor. Since the constructor runs, a
                        // field absent from the JSON keeps its initial value.
                        var obj = (DataAsset)Activator.CreateInstance(typeToConvert, true)!;
                        var fields = AssetJson.Members(typeToConvert).ToDictionary(f => f.Name, StringComparer.Ordinal);
                        while (reader.Read())
                        {
                            // A converter must leave the reader on the last token of its value,
                            // here the closing brace.
                            if (reader.TokenType == JsonTokenType.EndObject) return (T)(EngineObject)obj;
                            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("Expected a member name");
                            var name = reader.GetString()!;
                            reader.Read();
                            // Names match by exact case. An unknown member is ignored, and Skip
                            // passes over its whole value, nested objects included.
                            if (fields.TryGetValue(name, out var f))
                                f.SetValue(obj, JsonSerializer.Deserialize(ref reader, f.FieldType, options));
                            else
                                reader.Skip();
                        }
                        throw new JsonException("Unterminated object");
                    }
                default:
                    throw new JsonException($"Expected a content path for {typeToConvert.Name}");
            }
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            // A nested data asset without a path is written in full as well, as there is nothing
            // to refer to it by. If the root holds one asset with Path "cfg/b" and one with null,
            // the first goes to the path branch below and the second becomes an object.
            if (value is DataAsset da && (RootPending || da.Path is null))
            {
                // Must be cleared before the fields are written, or the first data asset among
                // them would be taken for the root and embedded.
                RootPending = false;
                writer.WriteStartObject();
                foreach (var f in AssetJson.Members(value.GetType()))
                {
                    writer.WritePropertyName(f.Name);
                    JsonSerializer.Serialize(writer, f.GetValue(value), f.FieldType, options);
                }
                writer.WriteEndObject();
                return;
            }
            var path = Resources.PathOf(value);
            // An asset without a known path becomes null, so the link does not survive a write and
            // read.
            if (path is null) writer.WriteNullValue();
            else writer.WriteStringValue(path);
        }
    }
}
