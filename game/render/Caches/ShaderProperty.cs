/*
 * Looks up the id of _MainColor on first read and keeps it in a nullable field for later reads.
 */
using Vexa.Rendering;

/// <summary>Cached shader property ids.</summary>
public static class ShaderProperty
{
    static int? mainColor;

    public static int MainColor => mainColor ??= Shader.PropertyId("_MainColor");
}
