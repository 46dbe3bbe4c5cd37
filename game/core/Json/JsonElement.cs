using System.Text;

namespace Json.Analysis;

/// <summary>A node of a parsed JSON tree. <see cref="ToString"/> gives the value's text as readers take it.</summary>
public abstract class JsonElement
{
    /// <summary>Appends this element's text form; containers call it for their children so a tree prints in one buffer.</summary>
    internal abstract void WriteTo(StringBuilder sb);

    public override string ToString()
    {
        var sb = new StringBuilder();
        WriteTo(sb);
        return sb.ToString();
    }
}
