namespace Vexa.Platform;

/// <summary>
/// An exception thrown by the Java side of a bridge call (or a call that Java would refuse: unknown class,
/// unknown method, wrong argument or return kind). Bridges let it reach their caller.
/// </summary>
public sealed class JavaException : Exception
{
    public JavaException(string javaClass, string message)
        : base($"{javaClass}: {message}")
    {
        JavaClass = javaClass;
    }

    /// <summary>The Java exception class, e.g. "java.lang.NoSuchMethodError".</summary>
    public string JavaClass { get; }
}
