namespace Vexa.Platform;

/// <summary>A reference to a Java object returned by a bridge call; instance calls go through it.</summary>
public sealed class JavaObject
{
    readonly IJavaInstance instance;

    public JavaObject(IJavaInstance instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        this.instance = instance;
    }

    public string ClassName => instance.ClassName;

    /// <summary>The host-side object behind the reference (stand-ins and tests look through it).</summary>
    public IJavaInstance Instance => instance;

    public void Call(string method, params object?[] args) => Invoke(method, args);

    public T Call<T>(string method, params object?[] args) => JavaArgs.As<T>(ClassName, method, Invoke(method, args));

    object? Invoke(string method, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(method);
        JavaArgs.Check(method, args);
        if (!instance.Invoke(method, args, out object? result))
            throw new JavaException("java.lang.NoSuchMethodError", $"{ClassName}.{method} with {args.Length} argument(s)");
        return result;
    }

    /// <summary>Java's <c>toString()</c>: what a bridge gets when it turns an object argument into text.</summary>
    public override string ToString() => instance.Invoke("toString", [], out object? s) && s is string text ? text : instance.ToString() ?? ClassName;
}
