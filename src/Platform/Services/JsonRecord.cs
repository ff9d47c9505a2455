using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace TarnuChess.Platform.Services;

/// <summary>Thrown when a text cannot be read as the requested record.</summary>
public sealed class JsonRecordException : Exception
{
    public JsonRecordException(string message)
        : base(message)
    {
    }

    public JsonRecordException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

/// <summary>
/// Writes plain records (classes with public fields) as JSON objects whose keys are the field
/// names in declaration order, and reads them back. Enumerations travel as integers, nested records
/// as objects, arrays and lists as JSON arrays. Reading starts from a freshly constructed record,
/// so a key that is missing (or null) leaves the constructor's value in place; unknown keys are
/// skipped so that an older build can read a newer file.
/// <para>
/// A strict read fails as a whole on the first value it cannot take. A read that is handed a report
/// goes field by field instead: a value of the wrong kind, out of its type's range or holding text that
/// is not valid Unicode keeps the field's (or the array item's) default and is reported, and the rest
/// of the record is read as usual.
/// </para>
/// <para>
/// The record's fields are found by reflection, so the record type reaches every call through a type
/// parameter that tells the compiler to keep its fields and constructor (the game is also compiled ahead
/// of time, where anything not kept is gone). A record held inside another one, alone or in an array or a
/// list, is declared once with <see cref="Register{T}"/>, best from the static constructor of the record
/// that holds it.
/// </para>
/// </summary>
public static class JsonRecord
{
    /// <summary>What reading and writing a record needs of its type.</summary>
    public const DynamicallyAccessedMemberTypes RecordMembers =
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicParameterlessConstructor;

    private static readonly ConcurrentDictionary<Type, Shape> Shapes = new();

    // Lists of plain values; a list of records is made by the record's own shape.
    private static readonly Dictionary<Type, Func<IList>> PlainLists = new()
    {
        [typeof(List<bool>)] = () => new List<bool>(),
        [typeof(List<int>)] = () => new List<int>(),
        [typeof(List<long>)] = () => new List<long>(),
        [typeof(List<float>)] = () => new List<float>(),
        [typeof(List<double>)] = () => new List<double>(),
        [typeof(List<string>)] = () => new List<string>(),
    };

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        // The file is read by this game, not by a browser; keep names with accents readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Declares a record type that other records hold, so that it can be written and made while reading.</summary>
    public static void Register<[DynamicallyAccessedMembers(RecordMembers)] T>()
        where T : class, new()
        => ShapeOf<T>();

    public static string Write<[DynamicallyAccessedMembers(RecordMembers)] T>(T record)
        where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(record);
        var shape = ShapeFor(record);
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            WriteRecord(writer, shape, record);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public static T Read<[DynamicallyAccessedMembers(RecordMembers)] T>(string json)
        where T : class, new()
    {
        var record = new T();
        Populate(json, record);
        return record;
    }

    /// <summary>Reads field by field; <paramref name="unreadable"/> hears why each value left at its default could not be read.
    /// Only text that is not a JSON object at all is an error.</summary>
    public static T Read<[DynamicallyAccessedMembers(RecordMembers)] T>(string json, Action<string> unreadable)
        where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(unreadable);
        var record = new T();
        Populate(json, record, unreadable);
        return record;
    }

    /// <summary>Overwrites the fields of <paramref name="target"/> that the text names; strictly unless given a report.</summary>
    public static void Populate<[DynamicallyAccessedMembers(RecordMembers)] T>(string json, T target, Action<string>? unreadable = null)
        where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(target);
        var shape = ShapeFor(target);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json ?? string.Empty);
        }
        catch (JsonException e)
        {
            throw new JsonRecordException("not valid JSON: " + e.Message, e);
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonRecordException("expected a JSON object, found " + document.RootElement.ValueKind);
            ReadRecord(document.RootElement, shape, target, unreadable);
        }
    }

    private static Shape ShapeOf<[DynamicallyAccessedMembers(RecordMembers)] T>()
        where T : class, new()
        => Shapes.GetOrAdd(typeof(T), static _ => new Shape(FieldsOf(typeof(T)), static () => new T(), static () => new List<T>()));

    // The record as its own type when that is the type parameter, else the shape registered for its type.
    private static Shape ShapeFor<[DynamicallyAccessedMembers(RecordMembers)] T>(T record)
        where T : class, new()
        => record.GetType() == typeof(T) ? ShapeOf<T>() : Registered(record.GetType());

    private static Shape Registered(Type type) =>
        Shapes.TryGetValue(type, out var shape)
            ? shape
            : throw new JsonRecordException("the record type " + type.Name + " is not registered; call JsonRecord.Register<" + type.Name + ">() first");

    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type type)
    {
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsInitOnly).ToArray();
        // Metadata order is declaration order. A runtime compiled ahead of time keeps no tokens, but lists
        // the fields in that same order.
        return HasMetadataTokens(fields) ? fields.OrderBy(f => f.MetadataToken).ToArray() : fields;
    }

    private static bool HasMetadataTokens(FieldInfo[] fields)
    {
        if (fields.Length == 0) return false;
        try
        {
            _ = fields[0].MetadataToken;
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static void WriteRecord(Utf8JsonWriter writer, Shape shape, object record)
    {
        writer.WriteStartObject();
        foreach (var field in shape.Fields)
        {
            writer.WritePropertyName(field.Name);
            WriteValue(writer, field.FieldType, field.GetValue(record));
        }

        writer.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter writer, Type type, object? value)
    {
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }

        if (type.IsEnum)
        {
            writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }

        switch (value)
        {
            case bool b: writer.WriteBooleanValue(b); return;
            case int i: writer.WriteNumberValue(i); return;
            case long l: writer.WriteNumberValue(l); return;
            // JSON has no NaN or infinity; a stray one must not make the whole record unsaveable.
            case float f: writer.WriteNumberValue(float.IsFinite(f) ? f : 0f); return;
            case double d: writer.WriteNumberValue(double.IsFinite(d) ? d : 0d); return;
            case string s: writer.WriteStringValue(s); return;
        }

        Type? element = ElementType(type);
        if (element is not null)
        {
            writer.WriteStartArray();
            foreach (object? item in (IEnumerable)value) WriteValue(writer, element, item);
            writer.WriteEndArray();
            return;
        }

        if (IsRecordType(type))
        {
            WriteRecord(writer, Registered(value.GetType()), value);
            return;
        }

        throw new JsonRecordException("cannot write a field of type " + type.Name);
    }

    private static void ReadRecord(JsonElement obj, Shape shape, object target, Action<string>? unreadable, string prefix = "")
    {
        var values = ValuesByKey(obj, unreadable, prefix);
        foreach (var field in shape.Fields)
        {
            if (!values.TryGetValue(field.Name, out var element) || element.ValueKind == JsonValueKind.Null) continue;
            string path = prefix + field.Name;
            if (unreadable is null)
            {
                field.SetValue(target, ReadValue(element, field.FieldType, path, null));
                continue;
            }

            try
            {
                field.SetValue(target, ReadValue(element, field.FieldType, path, unreadable));
            }
            catch (JsonRecordException e)
            {
                unreadable(e.Message);
            }
        }
    }

    private static object ReadValue(JsonElement element, Type type, string path, Action<string>? unreadable)
    {
        if (type.IsEnum)
        {
            long raw = element.ValueKind == JsonValueKind.Number && element.TryGetInt64(out long n)
                ? n
                : throw Mismatch(path, "an integer", element);
            return Enum.ToObject(type, raw);
        }

        if (type == typeof(bool))
        {
            return element.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Mismatch(path, "true or false", element),
            };
        }

        if (type == typeof(int))
            return element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out int i) ? i : throw Mismatch(path, "an integer", element);
        if (type == typeof(long))
            return element.ValueKind == JsonValueKind.Number && element.TryGetInt64(out long l) ? l : throw Mismatch(path, "an integer", element);
        // A number too large for the field's type (1e39 for a float) is as unreadable as a word.
        if (type == typeof(float))
            return element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out double fd) && float.IsFinite((float)fd)
                ? (float)fd
                : throw Mismatch(path, "a number", element);
        if (type == typeof(double))
            return element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out double d) && double.IsFinite(d)
                ? d
                : throw Mismatch(path, "a number", element);
        if (type == typeof(string))
            return element.ValueKind == JsonValueKind.String ? StringOf(element, path) : throw Mismatch(path, "a string", element);

        Type? itemType = ElementType(type);
        if (itemType is not null)
        {
            if (element.ValueKind != JsonValueKind.Array) throw Mismatch(path, "an array", element);
            int count = element.GetArrayLength();
            IList list = type.IsArray ? Array.CreateInstanceFromArrayType(type, count) : NewList(type, itemType);
            int index = 0;
            foreach (var item in element.EnumerateArray())
            {
                object? value = item.ValueKind == JsonValueKind.Null ? DefaultOf(itemType) : ReadItem(item, itemType, path + "[" + index + "]", unreadable);
                if (type.IsArray) list[index] = value;
                else list.Add(value);
                index++;
            }

            return list;
        }

        if (IsRecordType(type))
        {
            if (element.ValueKind != JsonValueKind.Object) throw Mismatch(path, "an object", element);
            var shape = Registered(type);
            object nested = shape.Create();
            ReadRecord(element, shape, nested, unreadable, path + ".");
            return nested;
        }

        throw new JsonRecordException("cannot read a field of type " + type.Name + " (" + path + ")");
    }

    // Looking a key up reads every key before it, so a key that is no valid Unicode would spoil the lookups of
    // the fields after it: the keys are read once, and such a key (which names no field) is passed over.
    private static Dictionary<string, JsonElement> ValuesByKey(JsonElement obj, Action<string>? unreadable, string prefix)
    {
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var property in obj.EnumerateObject())
        {
            string key;
            try
            {
                key = property.Name;
            }
            catch (InvalidOperationException)
            {
                var problem = new JsonRecordException("a key in " + (prefix.Length > 0 ? prefix.TrimEnd('.') : "the record") + " is not valid Unicode");
                if (unreadable is null) throw problem;
                unreadable(problem.Message);
                continue;
            }

            values[key] = property.Value;
        }

        return values;
    }

    // An item that cannot be read fails the whole array in a strict read, and only itself otherwise.
    private static object? ReadItem(JsonElement item, Type itemType, string path, Action<string>? unreadable)
    {
        if (unreadable is null) return ReadValue(item, itemType, path, null);
        try
        {
            return ReadValue(item, itemType, path, unreadable);
        }
        catch (JsonRecordException e)
        {
            unreadable(e.Message);
            return DefaultOf(itemType);
        }
    }

    // The parser accepts an escaped lone surrogate ("\ud800") as JSON but cannot turn it into a string.
    private static string StringOf(JsonElement element, string path)
    {
        try
        {
            return element.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw new JsonRecordException("field " + path + ": text that is not valid Unicode");
        }
    }

    private static object? DefaultOf(Type type)
    {
        if (type == typeof(string)) return string.Empty;
        if (type.IsEnum) return Enum.ToObject(type, 0);
        if (type == typeof(bool)) return false;
        if (type == typeof(int)) return 0;
        if (type == typeof(long)) return 0L;
        if (type == typeof(float)) return 0f;
        if (type == typeof(double)) return 0d;
        return IsRecordType(type) ? Registered(type).Create() : null;
    }

    private static IList NewList(Type listType, Type itemType)
    {
        if (PlainLists.TryGetValue(listType, out var make)) return make();
        if (IsRecordType(itemType)) return Registered(itemType).CreateList();
        throw new JsonRecordException("cannot read a list of " + itemType.Name);
    }

    private static Type? ElementType(Type type)
    {
        if (type.IsArray) return type.GetElementType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return type.GetGenericArguments()[0];
        return null;
    }

    private static bool IsRecordType(Type type) => type.IsClass && type != typeof(string) && ElementType(type) is null;

    private static JsonRecordException Mismatch(string path, string expected, JsonElement found) =>
        new("field " + path + ": expected " + expected + ", found " + found.ValueKind);

    /// <summary>A record type's stored fields, in order, and how to make one and a list of them.</summary>
    private sealed class Shape(FieldInfo[] fields, Func<object> create, Func<IList> createList)
    {
        public FieldInfo[] Fields { get; } = fields;

        public object Create() => create();

        public IList CreateList() => createList();
    }
}
