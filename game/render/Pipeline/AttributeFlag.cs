namespace Glimr;

/// <summary>What a camera needs of the pipeline this frame.</summary>
[Flags]
public enum AttributeFlag
{
    None = 0,
    Intermediate = 1,
    DepthMap = 2,
    SingleInPassEvent = 4,
    IncludeTransparentDepthMap = 8,
    ExpensivePreDepthMap = 16,
}
