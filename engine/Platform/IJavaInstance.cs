namespace Vexa.Platform;

/// <summary>The host side of one Java object: answers instance calls by method name.</summary>
public interface IJavaInstance
{
    /// <summary>Fully qualified Java class of the object.</summary>
    string ClassName { get; }

    /// <summary>Runs <paramref name="method"/> on the object; false when its class has no such method.</summary>
    bool Invoke(string method, object?[] args, out object? result);
}
