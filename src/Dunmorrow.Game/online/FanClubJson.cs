using System.Buffers;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Dunmorrow.Game.Online;

/// <summary>
/// The two JSON codecs of the account client; which one a request uses is part of the protocol.
/// <para>
/// The plain-record codec writes every field of a record in declaration order (an unset text as "",
/// an unset nested record as an object of empty fields) and reads the fields whose keys are present,
/// by exact name, leaving the others unset. It refuses a body that is not one JSON object (an empty
/// body included) and a value of the wrong JSON type for its field.
/// </para>
/// <para>
/// The general reader maps keys to fields without regard to letter case and ignores keys that match
/// no field; it reads the notification count and the message lists.
/// </para>
/// </summary>
public static class FanClubJson
{
    private const int MaxDepth = 16;

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    /// <summary>Bodies go to the server, never into a web page: quotes and non-ASCII text stay readable
    /// ("\"" rather than "\u0022"); control characters are still escaped.</summary>
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static readonly JsonSerializerOptions General = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        MaxDepth = MaxDepth,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    };

    /// <summary>The record as JSON text, every field written.</summary>
    public static string Write(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            WriteRecord(writer, record, record.GetType());
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Reads a record from a JSON object by exact field names.</summary>
    /// <exception cref="FormatException">The text is empty, not JSON, not an object, or a field has the wrong JSON type.</exception>
    public static T Read<T>(string? text) where T : class, new()
    {
        if (string.IsNullOrWhiteSpace(text)) throw new FormatException("The reply body is empty");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = MaxDepth });
        }
        catch (JsonException ex)
        {
            throw new FormatException("The reply body is not JSON: " + ex.Message, ex);
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("The reply body is not a JSON object");
            return (T)ReadRecord(document.RootElement, typeof(T));
        }
    }

    /// <summary>Reads with the general reader; a body of JSON null counts as unreadable too.</summary>
    /// <exception cref="FormatException">The text is empty, not JSON, or does not fit the type.</exception>
    public static T ReadGeneral<T>(string? text) where T : class
    {
        if (string.IsNullOrWhiteSpace(text)) throw new FormatException("The reply body is empty");
        try
        {
            return JsonSerializer.Deserialize<T>(text, General) ?? throw new FormatException("The reply body is null");
        }
        catch (JsonException ex)
        {
            throw new FormatException("The reply body does not read as " + typeof(T).Name + ": " + ex.Message, ex);
        }
    }

    /// <summary>The data fields of a record type in declaration order (metadata order is declaration order).</summary>
    private static FieldInfo[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type, static t =>
    {
        var fields = t.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.GetCustomAttribute<JsonIgnoreAttribute>() is null)
            .OrderBy(f => f.MetadataToken)
            .ToArray();
        return fields;
    });

    private static void WriteRecord(Utf8JsonWriter writer, object record, Type type)
    {
        writer.WriteStartObject();
        foreach (var field in FieldsOf(type))
        {
            writer.WritePropertyName(field.Name);
            object? value = field.GetValue(record);
            var fieldType = field.FieldType;
            if (fieldType == typeof(string)) writer.WriteStringValue((string?)value ?? "");
            else if (fieldType == typeof(int)) writer.WriteNumberValue((int)value!);
            else if (fieldType == typeof(long)) writer.WriteNumberValue((long)value!);
            else if (fieldType == typeof(float)) writer.WriteNumberValue((float)value!);
            else if (fieldType == typeof(double)) writer.WriteNumberValue((double)value!);
            else if (fieldType == typeof(bool)) writer.WriteBooleanValue((bool)value!);
            else if (fieldType.IsClass) WriteRecord(writer, value ?? Activator.CreateInstance(fieldType)!, fieldType);
            else throw new NotSupportedException("No plain-record form for " + fieldType.Name);
        }
        writer.WriteEndObject();
    }

    private static object ReadRecord(JsonElement element, Type type)
    {
        object record = Activator.CreateInstance(type)!;
        foreach (var field in FieldsOf(type))
        {
            if (!element.TryGetProperty(field.Name, out var value)) continue;
            field.SetValue(record, ReadValue(value, field));
        }
        return record;
    }

    private static object? ReadValue(JsonElement value, FieldInfo field)
    {
        var type = field.FieldType;
        if (type == typeof(string))
        {
            return value.ValueKind switch
            {
                JsonValueKind.String => value.GetString(),
                JsonValueKind.Null => null,
                _ => throw WrongType(field, "a string", value),
            };
        }
        if (type == typeof(int)) return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i) ? i : throw WrongType(field, "a 32-bit integer", value);
        if (type == typeof(long)) return value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out long l) ? l : throw WrongType(field, "an integer", value);
        if (type == typeof(float)) return value.ValueKind == JsonValueKind.Number ? value.GetSingle() : throw WrongType(field, "a number", value);
        if (type == typeof(double)) return value.ValueKind == JsonValueKind.Number ? value.GetDouble() : throw WrongType(field, "a number", value);
        if (type == typeof(bool))
        {
            return value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw WrongType(field, "true or false", value),
            };
        }
        if (type.IsClass)
        {
            return value.ValueKind switch
            {
                JsonValueKind.Object => ReadRecord(value, type),
                JsonValueKind.Null => null,
                _ => throw WrongType(field, "an object", value),
            };
        }
        throw new NotSupportedException("No plain-record form for " + type.Name);
    }

    private static FormatException WrongType(FieldInfo field, string wanted, JsonElement value) =>
        new("Field '" + field.Name + "' should be " + wanted + ", not " + value.ValueKind);
}
