using System.Diagnostics;
using Glimr.WebGL;
using Vexa.Script;

namespace Vexa.Bench;

/// <summary>
/// Handing one received message to a script's callback: the bound message delegate pushes the first
/// <c>length</c> bytes of the client's reused buffer straight into Lua, beside the reference of copying each
/// payload into an exact-length array first and pushing that. Each message is a different window of random
/// bytes, copied into the reused buffer as the client's delivery does: Lua interns its strings, so pushing
/// the same bytes again would only find the string made the last time.
/// </summary>
public static class LuaReceiveBench
{
    const int Messages = 200_000;
    const int Rounds = 9;

    public static int Run(string[] args)
    {
        using var lua = new LuaState();
        GameLuaBinder.Register(lua);
        Vexa.Script.Generated.BenchLuaBinder.Register(lua);
        lua.DoString("count = 0 function on_message(bytes, length) count = count + #bytes end");
        var function = lua.GetFunction("on_message")!;
        var sliced = lua.CreateDelegate<WebGLSocketNetClient.ReceiveMessageDelegate>(function);
        var whole = lua.CreateDelegate<WholeBufferHandler>(function);

        var slicedClient = new BaseNetClient();
        WebGLSocketNetClient.ListenMessage(slicedClient, sliced);
        var copiedClient = new BaseNetClient();
        BaseNetClient.ReceiveDelegate copy = (buffer, length) => whole(buffer.AsSpan(0, length).ToArray(), length);
        copiedClient.ReceiveEvent += copy;

        var buffer = new byte[65536];
        var pool = new byte[1 << 22];
        new Random(7).NextBytes(pool);
        Console.WriteLine($"Message into a Lua callback, ns and bytes allocated per message (best of {Rounds} rounds of {Messages:N0}):");
        foreach (int size in new[] { 64, 1024, 16384 })
        {
            var (slicedNs, slicedBytes) = Best(lua, slicedClient, pool, buffer, size);
            var (copiedNs, copiedBytes) = Best(lua, copiedClient, pool, buffer, size);
            Console.WriteLine($"  {size,6} B  sliced {slicedNs,8:F1} ns {slicedBytes,8:F1} B   copied (reference) {copiedNs,8:F1} ns {copiedBytes,8:F1} B   time ratio {slicedNs / copiedNs,5:F2}");
        }
        function.Dispose();
        return 0;
    }

    static int cursor;

    static void Deliver(BaseNetClient client, byte[] pool, byte[] buffer, int size)
    {
        cursor = (cursor + 1) % (pool.Length - size);
        Buffer.BlockCopy(pool, cursor, buffer, 0, size);
        client.ExecuteReceiveEvent(buffer, size);
    }

    static (double Ns, double Bytes) Best(LuaState lua, BaseNetClient client, byte[] pool, byte[] buffer, int size)
    {
        for (int i = 0; i < Messages / 10; i++)
            Deliver(client, pool, buffer, size); // warm-up
        double ns = double.MaxValue, bytes = double.MaxValue;
        for (int r = 0; r < Rounds; r++)
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < Messages; i++)
                Deliver(client, pool, buffer, size);
            sw.Stop();
            bytes = Math.Min(bytes, (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)Messages);
            ns = Math.Min(ns, sw.Elapsed.TotalNanoseconds / Messages);
            lua.DoString("collectgarbage()");
        }
        return (ns, bytes);
    }
}
