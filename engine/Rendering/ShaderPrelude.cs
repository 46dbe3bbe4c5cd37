namespace Vexa.Rendering;

/// <summary>GLSL the engine puts in front of every stage: built-in matrices and the fixed vertex attribute slots.</summary>
public static class ShaderPrelude
{
    public const int PositionSlot = 0;
    public const int NormalSlot = 1;
    public const int Uv0Slot = 2;
    public const int ColorSlot = 3;
    public const int TangentSlot = 4;
    public const int Uv1Slot = 5;

    // The full texture channels sit above the slots that skin and instance streams take.

    /// <summary>The second texture channel with all four components (the same data as <see cref="Uv1Slot"/>).</summary>
    public const int Uv1FullSlot = 12;
    public const int Uv2Slot = 13;
    public const int Uv3Slot = 14;

    public const string Common =
        "uniform mat4 vx_ObjectToWorld;\n" +
        "uniform mat4 vx_WorldToObject;\n" +
        "uniform mat4 vx_MatrixV;\n" +
        "uniform mat4 vx_MatrixP;\n" +
        "uniform mat4 vx_MatrixVP;\n";

    public const string VertexInputs =
        "layout(location = 0) in vec3 vx_Position;\n" +
        "layout(location = 1) in vec3 vx_Normal;\n" +
        "layout(location = 2) in vec2 vx_Uv0;\n" +
        "layout(location = 3) in vec4 vx_Color;\n" +
        "layout(location = 4) in vec4 vx_Tangent;\n" +
        "layout(location = 5) in vec2 vx_Uv1;\n" +
        "layout(location = 12) in vec4 vx_Uv1Full;\n" +
        "layout(location = 13) in vec4 vx_Uv2;\n" +
        "layout(location = 14) in vec4 vx_Uv3;\n";
}
