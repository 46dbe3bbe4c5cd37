namespace Vexa.Platform;

/// <summary>
/// A host-side implementation of a Java interface, handed to Java as a listener. Java calls it by method
/// name, usually on one of its own threads; the implementation must only hand the work on.
/// </summary>
public abstract class JavaProxy
{
    protected JavaProxy(string interfaceName)
    {
        ArgumentException.ThrowIfNullOrEmpty(interfaceName);
        InterfaceName = interfaceName;
    }

    /// <summary>The fully qualified Java interface name, e.g. "com.corvane.android.AudioPlayerListener".</summary>
    public string InterfaceName { get; }

    /// <summary>
    /// Java calls <paramref name="method"/> with its arguments (strings, booleans, ints, longs, floats,
    /// doubles, Java objects or null). Returns the Java result, or null for a void method.
    /// An unknown method answers false, which Java reports as an abstract-method error.
    /// </summary>
    public abstract bool Invoke(string method, object?[] args, out object? result);

    /// <summary>Java-side call: the bridge's stand-ins use this to reach the listener.</summary>
    public object? CallFromJava(string method, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(method);
        JavaArgs.Check(method, args);
        if (!Invoke(method, args, out object? result))
            throw new JavaException("java.lang.AbstractMethodError", $"{InterfaceName}.{method} with {args.Length} argument(s)");
        return result;
    }

    public override string ToString() => $"Proxy[{InterfaceName}]";
}
