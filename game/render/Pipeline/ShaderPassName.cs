/*
 * Names passes as plain strings, with _Mid and _Low variants beside the base pass. They must match
 * the pass names written in the shaders.
 */
namespace Glimr;

/// <summary>Shader pass names looked up on materials.</summary>
public static class ShaderPassName
{
    public static readonly string Forward = "Forward";
    public static readonly string Forward_Mid = "Forward_Mid";
    public static readonly string Forward_Low = "Forward_Low";
    public static readonly string DepthOnly = "DepthOnly";
    public static readonly string DepthOnly_Mid = "DepthOnly_Mid";
    public static readonly string DepthOnly_Low = "DepthOnly_Low";
}
