namespace Glimr;

/// <summary>One job of <see cref="WebGLJobs"/>: the next index, the length and the indices run per frame.</summary>
public sealed class WebGLJobHandle
{
    public WebGLJobHandle(IWebGLJobParallelFor job, int length, int loopCountInFrame)
    {
        ArgumentNullException.ThrowIfNull(job);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(loopCountInFrame);
        webGLJobParallelFor = job;
        this.length = length;
        this.loopCountInFrame = loopCountInFrame;
    }

    public IWebGLJobParallelFor webGLJobParallelFor { get; }

    public int curIndex { get; internal set; }

    public int length { get; }

    public int loopCountInFrame { get; }

    public bool IsComplete => curIndex >= length;
}
