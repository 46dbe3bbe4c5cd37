namespace Vexa.Platform;

/// <summary>
/// The host side of one Java class: answers static calls by method name. On a device this is the Java
/// class itself reached through the native interface; on the desktop it is an in-process stand-in.
/// </summary>
public abstract class JavaClassDefinition
{
    protected JavaClassDefinition(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ClassName = className;
    }

    /// <summary>Fully qualified Java name, e.g. "com.corvane.android.DeviceTool".</summary>
    public string ClassName { get; }

    /// <summary>Runs static <paramref name="method"/>; false when the class has no such method.</summary>
    public abstract bool InvokeStatic(string method, object?[] args, out object? result);
}
