/*
 * Wraps tag names in PassTag objects when the class is first used, so that code selecting passes
 * can share them instead of building new ones.
 */
using Vexa.Rendering;

namespace Glimr;

/// <summary>Shader pass tags, made once from their names.</summary>
public static class ShaderTagIds
{
    public static readonly PassTag SRPDefaultUnlit = new("SRPDefaultUnlit");
    public static readonly PassTag DepthOnly = new("DepthOnly");
    public static readonly PassTag DepthOnly_Mid = new("DepthOnly_Mid");
    public static readonly PassTag BaseOnly = new("BaseOnly");
    public static readonly PassTag Forward = new("Forward");
    public static readonly PassTag Forward_Mid = new("Forward_Mid");
}
