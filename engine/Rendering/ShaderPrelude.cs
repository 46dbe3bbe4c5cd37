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

    /// <summary>First of the four slots of the per-instance world matrix of instanced draws.</summary>
    public const int InstanceSlot = 6;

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
        // Instanced variants read the world matrix per instance; shaders keep using the same names.
        "#ifdef INSTANCING_ON\n" +
        "layout(location = 6) in mat4 vx_InstanceToWorld;\n" +
        "#define vx_ObjectToWorld vx_InstanceToWorld\n" +
        "#define vx_WorldToObject inverse(vx_InstanceToWorld)\n" +
        "#endif\n" +
        // Object to world for normals: the transposed inverse, per instance from the cofactors (no inverse per vertex).
        "vec3 vx_ObjectToWorldNormal(vec3 n)\n" +
        "{\n" +
        "#ifdef INSTANCING_ON\n" +
        "    mat3 m = mat3(vx_InstanceToWorld);\n" +
        "    mat3 c = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));\n" +
        "    return c * n * sign(dot(m[0], c[0]));\n" +
        "#else\n" +
        "    return mat3(transpose(vx_WorldToObject)) * n;\n" +
        "#endif\n" +
        "}\n";
}
