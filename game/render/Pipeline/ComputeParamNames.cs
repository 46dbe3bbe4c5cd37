namespace Glimr;

/// <summary>Texture parameter names of compute kernels.</summary>
public static class ComputeParamNames
{
    public static readonly string DestTex = "_DestTex";
    public static readonly string SourceTex = "_SourceTex";
}
