/*
 * Times small Lua loops that do little but call into C#, and prints the cost per call beside that
 * of math.max. Run measures the bound methods in its own process, then uses RunChild to start the
 * same program again with a flag that leads Run to NLuaChild. The child prints three numbers on
 * one line, which RunChild parses back into a tuple. The targets are only printed: Run returns 0
 * whether or not they are met, and also when NLua cannot run.
 */
using System.Diagnostics;
using System.Globalization;
using Vexa.Script;

namespace Vexa.Bench;

/// <summary>
/// Cost of one call from Lua into C#: a bound static method and a bound instance method, beside a C function
/// of Lua's own library (math.max) in the same interpreter, and beside NLua calling the same C# methods.
/// NLua's native Lua 5.4 exports the same C symbol names as the system's Lua 5.1, which this process loads
/// with global symbols, so NLua is measured in a child process of this same run.
/// </summary>
public static class LuaCallBench
{
    const int Calls = 2_000_000;
    /// <summary>
    /// Ten times fewer calls than Calls; the results stay comparable because each time is divided
    /// by its own count.
    /// </summary>
    const int NLuaCalls = 200_000;
    const int Rounds = 15;

    /// <summary>
    /// The function loops keep the function in a local, so only the call is repeated, while the
    /// method and property loops look the member up on the object in every pass. The globals are
    /// read when a loop runs, not when it is defined, so target may be set after this text is
    /// loaded.
    /// </summary>
    const string Loops = """
        function loop_max(n) local f = math.max local x = 0 for i = 1, n do x = f(i, 1) end return x end
        function loop_static(n) local f = Bench.BenchTarget.Add local x = 0 for i = 1, n do x = f(i, 1) end return x end
        function loop_instance(n) local o = target local x = 0 for i = 1, n do x = o:Scale(i) end return x end
        function loop_inherited(n) local o = target local x = 0 for i = 1, n do x = o:Lift(i) end return x end
        function loop_property(n) local o = target local x = 0 for i = 1, n do x = o.Factor end return x end
        function loop_empty(n) local x = 0 for i = 1, n do x = i end return x end
        """;

    const string NLuaLoops = """
        function loop_max(n) local f = math.max local x = 0 for i = 1, n do x = f(i, 1) end return x end
        function loop_static(n) local f = Add local x = 0 for i = 1, n do x = f(i, 1) end return x end
        function loop_instance(n) local o = target local x = 0 for i = 1, n do x = o:Scale(i) end return x end
        """;

    public static int Run(string[] args)
    {
        // The flag must be the first argument here, although RunChild puts "lua-call" before it:
        // the caller has to pass on only what follows the bench's name.
        if (args.Length > 0 && args[0] == "--nlua-child")
            return NLuaChild();

        using var lua = new LuaState();
        Vexa.Script.Generated.BenchLuaBinder.Register(lua);
        lua.DoString(Loops);
        lua.SetGlobal("target", new BenchTarget());

        // The order matters: the results are read back by position below, so a new loop needs its
        // place in both.
        string[] names = { "loop_empty", "loop_max", "loop_static", "loop_instance", "loop_inherited", "loop_property" };
        var functions = names.Select(n => lua.GetFunction(n)!).ToArray();
        var best = new double[names.Length];
        // Starting at the largest double lets the first round's time always replace it in
        // Math.Min.
        Array.Fill(best, double.MaxValue);
        foreach (var f in functions)
            f.Invoke<int, double>(Calls / 10); // warm-up
        // Interleaved rounds, best of each: the machine's other load hits every case alike.
        for (int r = 0; r < Rounds; r++)
        {
            for (int i = 0; i < functions.Length; i++)
            {
                var sw = Stopwatch.StartNew();
                functions[i].Invoke<int, double>(Calls);
                sw.Stop();
                // The best round is the one least disturbed by other work. A round of 20 ms over
                // 2,000,000 calls comes to 10 ns per call.
                best[i] = Math.Min(best[i], sw.Elapsed.TotalNanoseconds / Calls);
                // Collecting after the watch has stopped keeps one loop's garbage from being
                // charged to the next.
                lua.Collect();
            }
        }
        // The empty loop's time is shown but not subtracted, so the ratios below include the
        // loop's own cost on both sides.
        double empty = best[0], max = best[1], stat = best[2], inst = best[3], inherited = best[4], property = best[5];

        Console.WriteLine($"Lua call cost, ns per call, loop included (best of {Rounds} interleaved rounds of {Calls:N0} calls):");
        Console.WriteLine($"  empty Lua loop                 {empty,8:F2}");
        Console.WriteLine($"  math.max (Lua's C function)    {max,8:F2}");
        Console.WriteLine($"  bound static method            {stat,8:F2}   ratio to math.max {stat / max,5:F2}  (target <= 2)");
        Console.WriteLine($"  bound instance method          {inst,8:F2}   ratio to math.max {inst / max,5:F2}  (target <= 1.5)");
        Console.WriteLine($"  inherited three classes up     {inherited,8:F2}   ratio to the class's own {inherited / inst,5:F2}  (target: about 1)");
        Console.WriteLine($"  bound property read            {property,8:F2}   ratio to math.max {property / max,5:F2}");
        Console.WriteLine($"  methods read raw by the VM: {(LuaState.RawMethodTables ? "yes" : "no, through the lookup function")}");

        // NLua's times swing from run to run: the best of two child runs counts, in NLua's favour.
        var first = RunChild();
        // A failed first run is not repeated; its error is carried over. If only the second run
        // fails, the first run's figures stand alone. Otherwise each figure takes its own minimum,
        // so the three may come from different runs.
        var second = first.Error == null ? RunChild() : first;
        var nlua = first;
        if (first.Error == null && second.Error == null)
            nlua = (Math.Min(first.Static, second.Static), Math.Min(first.Instance, second.Instance), Math.Min(first.Max, second.Max), null);
        if (nlua.Error != null)
        {
            Console.WriteLine("  NLua: " + nlua.Error);
            return 0;
        }
        Console.WriteLine($"  NLua math.max                  {nlua.Max,8:F2}   (NLua's own Lua 5.4, child processes, best of two)");
        Console.WriteLine($"  NLua static method             {nlua.Static,8:F2}   ours is {nlua.Static / stat,6:F1}x faster  (target >= 20)");
        Console.WriteLine($"  NLua instance method           {nlua.Instance,8:F2}   ours is {nlua.Instance / inst,6:F1}x faster  (target >= 20)");
        return 0;
    }

    /// <summary>
    /// Error is null on success; otherwise it holds the reason and the three times are 0.
    /// </summary>
    static (double Static, double Instance, double Max, string? Error) RunChild()
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Under the dotnet host the entry assembly goes first; the app host needs none.
        string? entry = Environment.GetCommandLineArgs().FirstOrDefault();
        if (Path.GetFileNameWithoutExtension(psi.FileName) == "dotnet" && entry != null)
            psi.ArgumentList.Add(entry);
        psi.ArgumentList.Add("lua-call");
        psi.ArgumentList.Add("--nlua-child");
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        string errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        var parts = output.Trim().Split(' ');
        // Success needs both exit code 0 and exactly three fields, so a crash of the native
        // library or stray output becomes a message instead of a parse error.
        if (p.ExitCode != 0 || parts.Length != 3)
            return (0, 0, 0, $"its native Lua did not run here (exit {p.ExitCode}): {(errors + output).Trim()}");
        double Parse(string s) => double.Parse(s, CultureInfo.InvariantCulture);
        return (Parse(parts[0]), Parse(parts[1]), Parse(parts[2]), null);
    }

    /// <summary>
    /// Runs only in the child process. Its standard output is read by RunChild, so anything else
    /// printed here would break the three-field check.
    /// </summary>
    static int NLuaChild()
    {
        using var nlua = new NLua.Lua();
        nlua.RegisterFunction("Add", typeof(BenchTarget).GetMethod(nameof(BenchTarget.Add)));
        nlua["target"] = new BenchTarget();
        nlua.DoString(NLuaLoops);
        // This is the order RunChild expects: static, instance, max. It differs from the order in
        // Run.
        string[] names = { "loop_static", "loop_instance", "loop_max" };
        var functions = names.Select(n => nlua.GetFunction(n)).ToArray();
        var best = new double[names.Length];
        Array.Fill(best, double.MaxValue);
        foreach (var f in functions)
            f.Call(NLuaCalls / 10);
        for (int r = 0; r < 5; r++)
        {
            for (int i = 0; i < functions.Length; i++)
            {
                var sw = Stopwatch.StartNew();
                functions[i].Call(NLuaCalls);
                sw.Stop();
                best[i] = Math.Min(best[i], sw.Elapsed.TotalNanoseconds / NLuaCalls);
            }
        }
        // Invariant culture keeps the decimal point a point on any machine, and "R" writes digits
        // that parse back to the same double.
        Console.WriteLine(string.Join(' ', best.Select(b => b.ToString("R", CultureInfo.InvariantCulture))));
        return 0;
    }
}
