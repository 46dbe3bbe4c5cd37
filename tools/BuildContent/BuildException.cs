namespace Vexa.Tools;

/// <summary>A content error the author must fix; the message names the file.</summary>
public sealed class BuildException : Exception
{
    public BuildException(string message) : base(message) { }

    public BuildException(string message, Exception inner) : base(message, inner) { }
}
