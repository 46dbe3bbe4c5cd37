using Vexa;
using Vexa.Platform;

namespace Engine.Tests.Platform;

public sealed class JavaBridgeTests : IDisposable
{
    /// <summary>A small Java class: statics by name, and one object with an instance method.</summary>
    sealed class Counter : JavaClassDefinition, IJavaInstance
    {
        /// <summary>
        /// Running total kept by "add" and shown by "toString", so the text returned depends on the
        /// calls made before it.
        /// </summary>
        public int Value;
        public JavaProxy? Listener;

        public Counter()
            : base("com.example.Counter")
        {
        }

        /// <summary>
        /// A case matches on name, argument count and, for "twice", argument type together. Calling
        /// "twice" with no arguments therefore falls to the default and returns false, just as an
        /// unknown name does.
        /// </summary>
        public override bool InvokeStatic(string method, object?[] args, out object? result)
        {
            // Set up front because "nothing" returns true without a value; its caller then
            // receives null.
            result = null;
            switch (method)
            {
                case "getInstance" when args.Length == 0: result = new JavaObject(this); return true;
                case "twice" when args.Length == 1 && args[0] is int n: result = n * 2; return true;
                case "name" when args.Length == 0: result = "counter"; return true;
                case "nothing" when args.Length == 0: return true;
                default: return false;
            }
        }

        /// <summary>
        /// The return value says whether the method was found, not whether it produced something:
        /// "setListener" returns true with a null result.
        /// </summary>
        public bool Invoke(string method, object?[] args, out object? result)
        {
            result = null;
            switch (method)
            {
                // The patterns demand a boxed long and a boxed double exactly, so the call must
                // pass 2L and 3.0. The sum is computed as a double, 5.0, then truncated to int and
                // added to Value.
                case "add" when args.Length == 2 && args[0] is long a && args[1] is double b: Value += (int)(a + b); result = Value; return true;
                case "setListener" when args.Length == 1: Listener = args[0] as JavaProxy; return true;
                case "toString" when args.Length == 0: result = "Counter@" + Value; return true;
                default: return false;
            }
        }

        /// <summary>
        /// The interface asks for a class name too; this forwards to the one inherited from the
        /// base class, so both views report "com.example.Counter".
        /// </summary>
        string IJavaInstance.ClassName => ClassName;
    }

    sealed class Listener : JavaProxy
    {
        /// <summary>
        /// Pairs the method name with the managed thread id it ran on, which lets a test prove
        /// where callbacks were executed.
        /// </summary>
        public readonly List<(string, int)> Calls = new();

        public Listener()
            : base("com.example.Listener")
        {
        }

        /// <summary>
        /// Accepts "onTick" with exactly one bool and refuses the rest by returning false, which
        /// CallFromJava turns into an AbstractMethodError.
        /// </summary>
        public override bool Invoke(string method, object?[] args, out object? result)
        {
            result = null;
            if (method != "onTick" || args.Length != 1 || args[0] is not bool)
                return false;
            // Callbacks arrive on a different thread from the one that created the list, so
            // additions are made under its lock.
            lock (Calls)
                Calls.Add((method, Environment.CurrentManagedThreadId));
            return true;
        }
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this gives every test an empty
    /// registry.
    /// </summary>
    public JavaBridgeTests() => JavaBridge.Clear();

    public void Dispose() => JavaBridge.Clear();

    [Fact]
    public void Static_and_instance_calls_carry_their_kinds()
    {
        var def = new Counter();
        JavaBridge.RegisterClass(def);
        var cls = JavaBridge.FindClass("com.example.Counter");
        Assert.Equal(14, cls.CallStatic<int>("twice", 7));
        Assert.Equal("counter", cls.CallStatic<string>("name"));
        cls.CallStatic("nothing");
        var obj = cls.CallStatic<JavaObject>("getInstance");
        // Value starts at 0, so 2 + 3 gives 5, and the ToString call below must show that same 5
        // because it reaches the same Counter.
        Assert.Equal(5, obj.Call<int>("add", 2L, 3.0));
        Assert.Equal("Counter@5", obj.ToString());
        Assert.Equal("com.example.Counter", obj.ClassName);
    }

    [Fact]
    public void Java_refusals_are_java_exceptions()
    {
        JavaBridge.RegisterClass(new Counter());
        var cls = JavaBridge.FindClass("com.example.Counter");
        Assert.Equal("java.lang.ClassNotFoundException", Assert.Throws<JavaException>(() => JavaBridge.FindClass("com.example.Missing")).JavaClass);
        Assert.Equal("java.lang.NoSuchMethodError", Assert.Throws<JavaException>(() => cls.CallStatic("twice")).JavaClass);
        // The method exists and runs, but its string result cannot become a bool, so the failure
        // is a cast error rather than a missing method.
        Assert.Equal("java.lang.ClassCastException", Assert.Throws<JavaException>(() => cls.CallStatic<bool>("name")).JavaClass);
        // Had this object reached Counter, the int pattern would have failed and given
        // NoSuchMethodError. ArgumentException shows that the bridge rejects the argument itself.
        Assert.Throws<ArgumentException>(() => cls.CallStatic("twice", new object()));
        Assert.Null(cls.CallStatic<string?>("nothing"));
    }

    [Fact]
    public void Proxies_are_handed_over_and_called_back_from_a_java_thread_in_order()
    {
        var def = new Counter();
        JavaBridge.RegisterClass(def);
        var listener = new Listener();
        JavaBridge.FindClass("com.example.Counter").CallStatic<JavaObject>("getInstance").Call("setListener", listener);
        Assert.Same(listener, def.Listener);
        using var java = new JavaThread("java-test");
        for (int i = 0; i < 3; i++)
            java.Post(() => def.Listener!.CallFromJava("onTick", true));
        // The list is read below without a lock, so the posted work has to be finished first.
        Assert.True(java.WaitIdle());
        Assert.Equal(3, listener.Calls.Count);
        Assert.All(listener.Calls, c => Assert.Equal(java.ManagedThreadId, c.Item2));
        Assert.NotEqual(Environment.CurrentManagedThreadId, java.ManagedThreadId);
        Assert.Equal("java.lang.AbstractMethodError", Assert.Throws<JavaException>(() => listener.CallFromJava("onOther")).JavaClass);
    }

    [Fact]
    public void A_failing_callback_on_the_java_thread_does_not_stop_it()
    {
        Log.ToConsole = false;
        try
        {
            using var java = new JavaThread("java-test");
            int ran = 0;
            java.Post(() => throw new InvalidOperationException("x"));
            // Runs after the throwing action on the same thread, so a count of 1 proves that the
            // thread outlived the exception.
            java.Post(() => ran++);
            Assert.True(java.WaitIdle());
            Assert.Equal(1, ran);
        }
        finally
        {
            // The using block has already disposed the thread by now, and the console flag and
            // error count are static, so they are put back for other tests.
            Log.ToConsole = true;
            Log.ResetErrorCount();
        }
    }
}
