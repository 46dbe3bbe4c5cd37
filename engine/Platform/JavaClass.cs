namespace Vexa.Platform;

/// <summary>A Java class found by name; static calls go through it. Bridges look one up once and keep it.</summary>
public sealed class JavaClass
{
    readonly JavaClassDefinition definition;

    internal JavaClass(JavaClassDefinition definition) => this.definition = definition;

    public string Name => definition.ClassName;

    public void CallStatic(string method, params object?[] args) => Invoke(method, args);

    public T CallStatic<T>(string method, params object?[] args) => JavaArgs.As<T>(Name, method, Invoke(method, args));

    object? Invoke(string method, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(method);
        JavaArgs.Check(method, args);
        if (!definition.InvokeStatic(method, args, out object? result))
            throw new JavaException("java.lang.NoSuchMethodError", $"{Name}.{method} with {args.Length} argument(s)");
        return result;
    }

    public override string ToString() => $"JavaClass[{Name}]";
}
