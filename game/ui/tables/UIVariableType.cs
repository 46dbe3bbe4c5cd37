namespace Corvane;

/// <summary>The kind of value a <see cref="UIVariable"/> holds.</summary>
public enum UIVariableType
{
    Boolean = 0,
    Integer = 1,
    Float = 2,
    String = 3,
    Asset = 4,
}
