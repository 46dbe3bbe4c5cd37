namespace Glimr.WebGL;

public sealed class ErrorEventArgs : EventArgs
{
    public ErrorEventArgs(string message)
    {
        Message = message;
    }

    /// <summary>Always null: the message carries the failure.</summary>
    public Exception? Exception => null;

    public string Message { get; }
}
