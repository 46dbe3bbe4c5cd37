/*
 * Keeps a counter and an event for the whole process, so a test that changes either must undo it
 * for the next one.
 */
using Vexa.Script;

namespace Script.Tests.Bound;

/// <summary>A static bound class in a nested module.</summary>
[LuaBind(Module = "Tests.Util")]
public static class Registry
{
    public static int Count { get; private set; }

    public static void Bump() => Count++;

    public static void Reset() => Count = 0;

    public static event Action? Bumped;

    public static void RaiseBumped() => Bumped?.Invoke();

    public static int BumpedCount => Bumped?.GetInvocationList().Length ?? 0;
}
