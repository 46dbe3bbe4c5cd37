namespace Vexa.Platform;

/// <summary>
/// A thread of the Java side: work posted here runs in order on one background thread, never on the main
/// thread, as the app's library calls its listeners. Stand-ins answer through it.
/// </summary>
public sealed class JavaThread : IDisposable
{
    readonly Queue<Action> queue = new();
    readonly object gate = new();
    readonly Thread thread;
    int busy;
    bool stopping;

    public JavaThread(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        thread = new Thread(Run) { IsBackground = true, Name = name };
        thread.Start();
    }

    public int ManagedThreadId => thread.ManagedThreadId;

    /// <summary>Queues work; callable from any thread.</summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (gate)
        {
            if (stopping)
                return;
            queue.Enqueue(work);
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Blocks until everything posted so far has run, or the time-out passes; false on time-out.</summary>
    public bool WaitIdle(int millisecondsTimeout = 5000)
    {
        var deadline = Environment.TickCount64 + millisecondsTimeout;
        lock (gate)
        {
            while (queue.Count > 0 || busy > 0)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0)
                    return false;
                Monitor.Wait(gate, (int)left);
            }
        }
        return true;
    }

    void Run()
    {
        while (true)
        {
            Action work;
            lock (gate)
            {
                while (queue.Count == 0 && !stopping)
                    Monitor.Wait(gate);
                if (queue.Count == 0)
                    return;
                work = queue.Dequeue();
                busy++;
            }
            try
            {
                work();
            }
            catch (Exception e)
            {
                // An uncaught exception on a Java thread takes nothing else down here; it is reported.
                Log.Error($"[JavaThread] {thread.Name}: {e}");
            }
            finally
            {
                lock (gate)
                {
                    busy--;
                    Monitor.PulseAll(gate);
                }
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
        if (Thread.CurrentThread != thread)
            thread.Join(2000);
    }
}
