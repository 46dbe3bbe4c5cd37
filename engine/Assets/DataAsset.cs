using Vexa.Assets;

namespace Vexa;

/// <summary>
/// A typed record: a record type name and its fields. <see cref="Read{T}"/> turns it into the
/// registered C# record of that type.
/// </summary>
public sealed class DataAsset : Asset
{
    public const string Tag = "data";

    static readonly Dictionary<string, (Type Type, Func<DataAsset, object> Read)> readers = new(StringComparer.Ordinal);

    public DataAsset(string recordType, FieldSet fields)
    {
        ArgumentException.ThrowIfNullOrEmpty(recordType);
        ArgumentNullException.ThrowIfNull(fields);
        RecordType = recordType;
        Fields = fields;
    }

    public override string TypeTag => Tag;

    public string RecordType { get; }

    public FieldSet Fields { get; }

    /// <summary>Registers how records of <paramref name="recordType"/> become <typeparamref name="T"/>.</summary>
    public static void RegisterRecord<T>(string recordType, Func<DataAsset, T> read) where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(recordType);
        ArgumentNullException.ThrowIfNull(read);
        lock (readers)
            readers[recordType] = (typeof(T), read);
    }

    /// <summary>The record as <typeparamref name="T"/>; null when its type is not registered as that.</summary>
    public T? Read<T>() where T : class
    {
        (Type Type, Func<DataAsset, object> Read) reader;
        lock (readers)
            if (!readers.TryGetValue(RecordType, out reader))
                return null;
        return typeof(T).IsAssignableFrom(reader.Type) ? (T)reader.Read(this) : null;
    }

    /// <summary>
    /// The record as a new <typeparamref name="T"/> whose authored fields (public fields, and non-public ones marked
    /// <see cref="AuthoredFieldAttribute"/>) take the values of the fields of the same name. Reflects over
    /// <typeparamref name="T"/>: for configuration read once, not for per-frame use.
    /// </summary>
    public T ToRecord<T>() where T : new()
    {
        object record = new T();
        var context = new SerializationContext([], this, null);
        foreach (var field in JsonMapper.GetAuthoredFields(typeof(T)))
        {
            if (field.IsInitOnly || !Fields.TryGet(field.Name, out var value))
                continue;
            if (FieldConverter.TryConvert(value, field.FieldType, context, out object? converted))
                field.SetValue(record, converted);
            else
                Log.Warning($"[DataAsset] {RecordType}.{field.Name}: cannot take {value.Kind} {value}");
        }
        return (T)record;
    }

    public byte[] Encode()
    {
        var w = new PayloadWriter();
        w.Byte(1);
        w.Str(RecordType);
        Fields.Write(w);
        return w.ToArray();
    }

    public static DataAsset Decode(ReadOnlySpan<byte> payload)
    {
        var r = new PayloadReader(payload);
        if (r.Byte() != 1)
            throw new BundleFormatException("unknown data asset version");
        string type = r.Str();
        if (type.Length == 0)
            throw new BundleFormatException("data asset without record type");
        var fields = FieldSet.Read(ref r);
        if (!r.AtEnd)
            throw new BundleFormatException("data asset has trailing bytes");
        return new DataAsset(type, fields);
    }
}
