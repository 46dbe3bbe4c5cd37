using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Vexa;

/// <summary>
/// Type name -> component serializer. Each component type that appears in templates and scenes registers
/// once, with hand-written field readers or from its authored fields (reflected once, at registration).
/// </summary>
public static class ComponentSerializers
{
    static readonly ConcurrentDictionary<string, ComponentSerializer> byName = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<Type, string> nameOfType = new();

    // The engine's own components are known from the start.
    static ComponentSerializers()
    {
        EngineSerializers.Register();
        WorldSerializers.Register();
        ViewSerializers.Register();
    }

    public static ComponentSerializer<T> Register<T>(string typeName) where T : Component, new()
        => Register(typeName, static () => new T());

    public static ComponentSerializer<T> Register<T>(string typeName, Func<T> create) where T : Component
    {
        ArgumentException.ThrowIfNullOrEmpty(typeName);
        ArgumentNullException.ThrowIfNull(create);
        var s = new ComponentSerializer<T>(typeName, create);
        Add(s);
        return s;
    }

    /// <summary>
    /// Registers <typeparamref name="T"/> with a reader for each of its authored fields (public fields, and
    /// non-public ones marked <see cref="AuthoredFieldAttribute"/>), named as declared.
    /// </summary>
    public static ComponentSerializer<T> RegisterAuthored<T>(string? typeName = null) where T : Component, new()
    {
        var s = Register<T>(typeName ?? typeof(T).Name);
        foreach (var field in JsonMapper.GetAuthoredFields(typeof(T)))
        {
            if (field.IsInitOnly)
                continue;
            var set = CompileSetter<T>(field);
            var get = CompileGetter<T>(field);
            var type = field.FieldType;
            s.Writes(field.Name, (c, ctx) => FieldConverter.ToFieldValue(get(c), ctx));
            s.Field(field.Name, (c, v, ctx) =>
            {
                if (FieldConverter.TryConvert(v, type, ctx, out object? value))
                    set(c, value);
                else
                    Log.Warning($"[ComponentSerializers] {typeof(T).Name}.{field.Name}: cannot take {v.Kind} {v}");
            });
        }
        return s;
    }

    static Action<T, object?> CompileSetter<T>(FieldInfo field)
    {
        var target = Expression.Parameter(typeof(T), "c");
        var value = Expression.Parameter(typeof(object), "v");
        var owner = field.DeclaringType!.IsAssignableFrom(typeof(T)) ? (Expression)target : Expression.Convert(target, field.DeclaringType);
        var body = Expression.Assign(Expression.Field(owner, field), Expression.Convert(value, field.FieldType));
        return Expression.Lambda<Action<T, object?>>(body, target, value).Compile();
    }

    static Func<T, object?> CompileGetter<T>(FieldInfo field)
    {
        var target = Expression.Parameter(typeof(T), "c");
        var owner = field.DeclaringType!.IsAssignableFrom(typeof(T)) ? (Expression)target : Expression.Convert(target, field.DeclaringType);
        var body = Expression.Convert(Expression.Field(owner, field), typeof(object));
        return Expression.Lambda<Func<T, object?>>(body, target).Compile();
    }

    public static void Add(ComponentSerializer serializer)
    {
        ArgumentNullException.ThrowIfNull(serializer);
        byName[serializer.TypeName] = serializer;
        nameOfType[serializer.ComponentType] = serializer.TypeName;
    }

    public static bool TryGet(string typeName, out ComponentSerializer serializer)
        => byName.TryGetValue(typeName, out serializer!);

    /// <summary>The registered type name of a component, or its class name.</summary>
    public static string TypeNameOf(Component component)
        => nameOfType.TryGetValue(component.GetType(), out var name) ? name : component.GetType().Name;
}
