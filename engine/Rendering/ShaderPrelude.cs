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
    public const int BoneIndexSlot = 6;
    public const int BoneWeightSlot = 7;

    /// <summary>Bones a skinned draw can carry in the vertex stage; renderers with more skin on the CPU.</summary>
    public const int MaxSkinBones = 64;

    /// <summary>Defined in the variants that skinned renderers draw with.</summary>
    public const string SkinnedKeyword = "VX_SKINNED";

    /// <summary>First of the four slots of the per-instance world matrix of instanced draws (after the bone streams).</summary>
    public const int InstanceSlot = 8;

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

    // Skinned variants read the raw streams and blend three rows of each bone's matrix by the weights; every shader's
    // vx_Position and vx_Normal then stand for the skinned values, so its own vertex stage needs no change.
    public const string VertexInputs =
        "#ifdef VX_SKINNED\n" +
        "layout(location = 0) in vec3 vx_PositionIn;\n" +
        "layout(location = 1) in vec3 vx_NormalIn;\n" +
        "#else\n" +
        "layout(location = 0) in vec3 vx_Position;\n" +
        "layout(location = 1) in vec3 vx_Normal;\n" +
        "#endif\n" +
        "layout(location = 2) in vec2 vx_Uv0;\n" +
        "layout(location = 3) in vec4 vx_Color;\n" +
        "layout(location = 4) in vec4 vx_Tangent;\n" +
        "layout(location = 5) in vec2 vx_Uv1;\n" +
        "layout(location = 12) in vec4 vx_Uv1Full;\n" +
        "layout(location = 13) in vec4 vx_Uv2;\n" +
        "layout(location = 14) in vec4 vx_Uv3;\n" +
        "#ifdef VX_SKINNED\n" +
        "layout(location = 6) in vec4 vx_BoneIndices;\n" +
        "layout(location = 7) in vec4 vx_BoneWeights;\n" +
        "uniform vec4 vx_Bones[192];\n" +
        "vec4 vx_SkinRow(int r)\n" +
        "{\n" +
        "    ivec4 i = ivec4(vx_BoneIndices) * 3 + r;\n" +
        "    return vx_Bones[i.x] * vx_BoneWeights.x + vx_Bones[i.y] * vx_BoneWeights.y + vx_Bones[i.z] * vx_BoneWeights.z + vx_Bones[i.w] * vx_BoneWeights.w;\n" +
        "}\n" +
        "vec3 vx_Skin(vec4 v) { return vec3(dot(v, vx_SkinRow(0)), dot(v, vx_SkinRow(1)), dot(v, vx_SkinRow(2))); }\n" +
        "#define vx_Position vx_Skin(vec4(vx_PositionIn, 1.0))\n" +
        "#define vx_Normal vx_Skin(vec4(vx_NormalIn, 0.0))\n" +
        "#endif\n" +
        // Instanced variants read the world matrix per instance; shaders keep using the same names.
        "#ifdef INSTANCING_ON\n" +
        "layout(location = 8) in mat4 vx_InstanceToWorld;\n" +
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
