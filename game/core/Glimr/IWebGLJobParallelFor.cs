namespace Glimr;

/// <summary>An index-by-index job that <see cref="WebGLJobs"/> spreads over frames.</summary>
public interface IWebGLJobParallelFor
{
    void Execute(int index);
}
