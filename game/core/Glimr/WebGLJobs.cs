/*
 * Spreads index-by-index work over frames: Add queues a handle, and Step, registered as a frame
 * listener by Initialize, gives each queued handle one slice per call. First use of Instance
 * creates and initializes the shared object. Dispose unregisters the listener and drops unfinished
 * jobs, after which only another Initialize resumes stepping.
 */
namespace Glimr;

/// <summary>A frame listener that runs index-by-index jobs a few indices per frame.</summary>
public sealed class WebGLJobs
{
    static WebGLJobs? instance;

    readonly LinkedList<WebGLJobHandle> jobLinkedList = new();
    LinkedListNode<Action>? handle;
    readonly Action step;

    WebGLJobs() => step = Step;

    public static WebGLJobs Instance
    {
        get
        {
            if (instance == null)
            {
                instance = new WebGLJobs();
                instance.Initialize();
            }
            return instance;
        }
    }

    public bool isInitialized { get; private set; }

    public int JobCount => jobLinkedList.Count;

    public void Initialize()
    {
        if (isInitialized)
            return;
        isInitialized = true;
        handle = SRPScheduler.Instance.AddFrameListener(step);
    }

    public void Dispose()
    {
        if (!isInitialized)
            return;
        isInitialized = false;
        SRPScheduler.Instance.RemoveFrameListener(handle);
        handle = null;
        jobLinkedList.Clear();
    }

    public void Clear() => jobLinkedList.Clear();

    /// <summary>Queues a job; nothing in the game adds one today, but tools and tests may.</summary>
    public WebGLJobHandle Add(IWebGLJobParallelFor job, int length, int loopCountInFrame)
    {
        var h = new WebGLJobHandle(job, length, loopCountInFrame);
        jobLinkedList.AddLast(h);
        return h;
    }

    void Step()
    {
        var node = jobLinkedList.First;
        while (node != null)
        {
            // Taken before Execute runs, since removing the node clears its links; a job added
            // while the last node runs waits for the next Step.
            var next = node.Next;
            var h = node.Value;
            // With length 5 and loopCountInFrame 2, three steps run indices 0-1, 2-3 and 4; length
            // 0 runs nothing and is removed at once.
            for (int n = 0; n < h.loopCountInFrame && h.curIndex < h.length; n++)
            {
                h.webGLJobParallelFor.Execute(h.curIndex);
                h.curIndex++;
            }
            if (h.curIndex >= h.length && node.List == jobLinkedList)
                jobLinkedList.Remove(node);
            // Execute may call Clear, which detaches the nodes; the List checks then end the walk.
            node = next != null && next.List == jobLinkedList ? next : null;
        }
    }

    internal static void ResetForTests() => instance = null;
}
