/*
 * Runs a function on a new background thread and hands its value, or its exception wrapped in
 * another, to the caller who reads Result.
 */
namespace Game.Tests.Net;

/// <summary>Work on a thread of its own, so the test thread stays the main thread throughout.</summary>
sealed class Background<T>
{
    readonly Thread thread;
    T result = default!;
    Exception? failure;

    public Background(Func<T> work)
    {
        thread = new Thread(() =>
        {
            try { result = work(); }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true };
        thread.Start();
    }

    public bool IsCompleted => !thread.IsAlive;

    public T Result
    {
        get
        {
            // Join makes the thread's writes to result and failure visible here, so they need no
            // lock. It waits at most 20 seconds.
            if (!thread.Join(20000))
                throw new TimeoutException("background work did not finish");
            if (failure != null)
                throw new InvalidOperationException("background work failed", failure);
            return result;
        }
    }
}

static class Background
{
    public static Background<T> Run<T>(Func<T> work) => new(work);

    public static Background<bool> Run(Action work) => new(() => { work(); return true; });
}
