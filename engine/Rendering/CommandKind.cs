/*
 * Tags each recorded Command with its operation, which decides what the shared fields mean: Id is
 * a property id for GetTemporary but the Z group count for Dispatch.
 */
namespace Vexa.Rendering;

internal enum CommandKind : byte
{
    SetTarget,
    Clear,
    GetTemporary,
    ReleaseTemporary,
    Blit,
    SetGlobalFloat,
    SetGlobalVector,
    SetGlobalMatrix,
    SetGlobalTexture,
    SetGlobalVectorArray,
    EnableKeyword,
    DisableKeyword,
    SetViewProjection,
    SetViewport,
    Scissor,
    DrawMesh,
    DrawInstanced,
    Dispatch,
    SetComputeTexture,
    SetComputeValue,
    SetComputeBuffer,
    SetGlobalBuffer,
    InvertCulling,
    SetGlobalMatrixArray,
}
