using Vexa.Platform;

namespace Glimr.WebGL.StandIn;

/// <summary>A stand-in Java class or object: methods by name and argument count, answered by host code.</summary>
public sealed class StandInJavaClass : JavaClassDefinition, IJavaInstance
{
    readonly Dictionary<(string Method, int Arity), Func<object?[], object?>> methods = new();

    public StandInJavaClass(string className)
        : base(className)
    {
    }

    /// <summary>Defines (or replaces) a method; <paramref name="body"/> returns the Java result, null for void.</summary>
    public StandInJavaClass Define(string method, int arity, Func<object?[], object?> body)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        ArgumentNullException.ThrowIfNull(body);
        methods[(method, arity)] = body;
        return this;
    }

    /// <summary>Defines a void method.</summary>
    public StandInJavaClass Define(string method, int arity, Action<object?[]> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Define(method, arity, args =>
        {
            body(args);
            return null;
        });
    }

    public override bool InvokeStatic(string method, object?[] args, out object? result) => Invoke(method, args, out result);

    public bool Invoke(string method, object?[] args, out object? result)
    {
        if (methods.TryGetValue((method, args.Length), out var body))
        {
            result = body(args);
            return true;
        }
        result = null;
        return false;
    }
}
