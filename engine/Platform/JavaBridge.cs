namespace Vexa.Platform;

/// <summary>
/// The way into the app's Java library: classes by their Java names. Whatever provides a class (the native
/// interface on a device, a stand-in on the desktop) registers its definition here before the bridges look it up.
/// </summary>
public static class JavaBridge
{
    static readonly Dictionary<string, JavaClassDefinition> classes = new(StringComparer.Ordinal);
    static readonly object gate = new();

    /// <summary>Registers or replaces the definition of one Java class.</summary>
    public static void RegisterClass(JavaClassDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        lock (gate)
            classes[definition.ClassName] = definition;
    }

    public static bool IsRegistered(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        lock (gate)
            return classes.ContainsKey(className);
    }

    /// <summary>Finds a class; a missing one fails as Java's class lookup does.</summary>
    public static JavaClass FindClass(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        lock (gate)
        {
            if (classes.TryGetValue(className, out var def))
                return new JavaClass(def);
        }
        throw new JavaException("java.lang.ClassNotFoundException", className);
    }

    /// <summary>Forgets every class (tests and a host change).</summary>
    public static void Clear()
    {
        lock (gate)
            classes.Clear();
    }
}
