namespace Json.Analysis;

/// <summary>A syntax error in a JSON text. <see cref="Index"/> is the UTF-16 position the message refers to.</summary>
public class JsonAnalysisException : Exception
{
    public JsonAnalysisException(string message, int index)
        : base(message)
    {
        Index = index;
    }

    public int Index { get; }
}
