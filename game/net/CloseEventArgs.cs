namespace Glimr.WebGL;

public sealed class CloseEventArgs : EventArgs
{
    public CloseEventArgs(ushort code, string reason)
    {
        Code = code;
        Reason = reason;
    }

    public ushort Code { get; }

    public string Reason { get; }

    public bool WasClean { get; }

    /// <summary>The named status whose value is <see cref="Code"/>, or <see cref="CloseStatusCode.Unknown"/>.</summary>
    public CloseStatusCode StatusCode =>
        Enum.IsDefined(typeof(CloseStatusCode), Code) ? (CloseStatusCode)Code : CloseStatusCode.Unknown;
}
