namespace Vexa.Platform;

/// <summary>The value kinds that cross the Java bridge, and their check.</summary>
public static class JavaArgs
{
    /// <summary>Whether <paramref name="value"/> is a kind that a Java signature can carry.</summary>
    public static bool IsJavaKind(object? value) =>
        value is null or string or bool or int or long or float or double or JavaObject or JavaProxy;

    /// <summary>Throws for a value that Java could not receive, the way a wrong signature fails.</summary>
    public static void Check(string method, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        for (int i = 0; i < args.Length; i++)
        {
            if (!IsJavaKind(args[i]))
                throw new ArgumentException($"Argument {i} of {method} is a {args[i]!.GetType().Name}, which has no Java kind.", nameof(args));
        }
    }

    /// <summary>Converts a Java result to the caller's expected kind; a mismatch is a Java-side error.</summary>
    public static T As<T>(string owner, string method, object? value)
    {
        if (value is T t)
            return t;
        if (value is null && default(T) is null)
            return default!;
        throw new JavaException("java.lang.ClassCastException",
            $"{owner}.{method} returned {(value == null ? "null" : value.GetType().Name)}, expected {typeof(T).Name}");
    }
}
