namespace Vexa.Web;

/// <summary>A request in flight: a routine can yield it, and <see cref="Completed"/> fires on the main thread.</summary>
public sealed class WebRequestAsyncOperation : Wait
{
    internal WebRequestAsyncOperation(WebRequest request) => Request = request;

    public WebRequest Request { get; }

    public bool IsDone => Request.IsDone;

    public float Progress => Request.DownloadProgress;

    public override bool KeepWaiting => !Request.IsDone;

    /// <summary>Raised once on the main thread when the request ends; added after that, it runs at once.</summary>
    public event Action<WebRequestAsyncOperation>? Completed
    {
        add
        {
            if (value == null)
                return;
            if (Request.IsDone)
                value(this);
            else
                completed += value;
        }
        remove => completed -= value;
    }

    Action<WebRequestAsyncOperation>? completed;

    internal void RaiseCompleted()
    {
        var c = completed;
        completed = null;
        c?.Invoke(this);
    }
}
