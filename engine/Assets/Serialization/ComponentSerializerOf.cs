using Vexa.Assets;

namespace Vexa;

/// <summary>A serializer built from a factory and one reader per field name; no reflection when it runs.</summary>
public sealed class ComponentSerializer<T> : ComponentSerializer where T : Component
{
    readonly Func<T> create;
    readonly Dictionary<string, Action<T, FieldValue, SerializationContext>> readers = new(StringComparer.Ordinal);
    readonly List<(string Name, Func<T, CaptureContext, FieldValue> Write, bool LiveOnly)> writers = new();

    internal ComponentSerializer(string typeName, Func<T> create)
        : base(typeName, typeof(T))
    {
        this.create = create;
    }

    /// <summary>Adds the reader of one field.</summary>
    public ComponentSerializer<T> Field(string name, Action<T, FieldValue, SerializationContext> read)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(read);
        readers[name] = read;
        return this;
    }

    /// <summary>Adds the reader of one field that needs no references.</summary>
    public ComponentSerializer<T> Field(string name, Action<T, FieldValue> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        return Field(name, (c, v, _) => read(c, v));
    }

    /// <summary>Adds the writer of one field, used when a live tree is captured.</summary>
    public ComponentSerializer<T> Writes(string name, Func<T, CaptureContext, FieldValue> write)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(write);
        writers.Add((name, write, false));
        return this;
    }

    /// <summary>Adds the writer of a field that has no serialized form: used only when a tree is copied.</summary>
    public ComponentSerializer<T> WritesLive(string name, Func<T, CaptureContext, FieldValue> write)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(write);
        writers.Add((name, write, true));
        return this;
    }

    /// <summary>
    /// Adds how a copy of a live tree takes its original's settings that have no writer of their own (an engine
    /// component's): the copy is handed the original and copies from it. Templates and scenes are not affected.
    /// </summary>
    public ComponentSerializer<T> Copies(Action<T, T> copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        writers.Add((LiveCopyField, static (c, ctx) => ctx.Live(c), true));
        readers[LiveCopyField] = (c, v, _) =>
        {
            if (v.LiveObject is T source && !ReferenceEquals(source, c) && source.IsAlive)
                copy(source, c);
        };
        return this;
    }

    // Parentheses keep the name apart from any authored field's.
    const string LiveCopyField = "(copy)";

    public override Component Create() => create();

    public override FieldSet Capture(Component component, CaptureContext context)
    {
        if (writers.Count == 0)
            return FieldSet.Empty;
        var c = (T)component;
        var fields = new List<KeyValuePair<string, FieldValue>>(writers.Count);
        for (int i = 0; i < writers.Count; i++)
        {
            if (!writers[i].LiveOnly || context.IsLive)
                fields.Add(new(writers[i].Name, writers[i].Write(c, context)));
        }
        return new FieldSet(fields.ToArray());
    }

    public override void Apply(Component component, FieldSet fields, SerializationContext context)
    {
        var c = (T)component;
        for (int i = 0; i < fields.Count; i++)
        {
            if (readers.TryGetValue(fields[i].Key, out var read))
                read(c, fields[i].Value, context);
        }
    }
}
