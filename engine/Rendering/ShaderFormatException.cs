namespace Vexa.Rendering;

/// <summary>Shader text that does not follow the shader format; carries the line number.</summary>
public sealed class ShaderFormatException : FormatException
{
    public ShaderFormatException(int line, string message)
        : base($"line {line}: {message}")
    {
        Line = line;
    }

    public int Line { get; }
}
