/*
 * Issues mesh draws and feeds their shader inputs. Draw uploads the mesh and prepares the variant
 * if needed, applies render state, binds the program, fills uniforms, samplers and blocks, binds
 * the vertex array and then picks an instanced or plain call. SetUniforms resolves values by name
 * id and hands them to SetValue or BindSampler, which Dispatch uses as well. The fields
 * currentProgram, currentVao, boundTextures and boundTargets mirror what OpenGL has bound, so code
 * that changes a binding must update them or later binds are wrongly skipped.
 */
using System.Numerics;
using Silk.NET.OpenGL;

namespace Vexa.Rendering;

/// <summary>Draw calls and the uniforms and samplers they bind.</summary>
public sealed unsafe partial class GLDevice
{
    /// <summary>
    /// Draws one submesh. It returns without drawing when the mesh has no device copy, the submesh
    /// is out of range, the variant does not compile, or there are no indices or instances.
    /// </summary>
    public void Draw(in DrawCall call)
    {
        var mesh = call.Mesh;
        if (mesh.Native is not GLMesh || mesh.Dirty)
            UploadMesh(mesh);
        // An unreadable mesh that was never uploaded still has no GLMesh here. The unsigned
        // comparison rejects negative submesh numbers too, as they turn into very large values.
        if (mesh.Native is not GLMesh m || (uint)call.SubMesh >= (uint)mesh.UploadedCounts.Length)
            return;
        if (!PrepareVariant(call.Variant) || call.Variant.Native is not GLProgram prog)
            return;
        ApplyState(call.State);
        if (currentProgram != prog.Id)
        {
            gl.UseProgram(prog.Id);
            currentProgram = prog.Id;
        }
        SetUniforms(prog, in call);
        if (prog.Blocks.Length > 0)
            BindBlocks(prog, null);
        if (currentVao != m.Vao)
        {
            gl.BindVertexArray(m.Vao);
            currentVao = m.Vao;
        }
        // A non-negative ActiveIndices caps the count, and a negative one means no cap: with 600
        // uploaded indices and ActiveIndices 90, 90 are drawn.
        int count = mesh.UploadedCounts[call.SubMesh];
        if (mesh.ActiveIndices >= 0)
            count = Math.Min(count, mesh.ActiveIndices);
        if (count == 0)
            return;
        // OpenGL wants a byte offset into the index buffer, and indices are 4-byte uints: a
        // submesh starting at index 36 begins at byte 144.
        nint offset = mesh.UploadedStarts[call.SubMesh] * 4;
        var primitive = mesh.GetTopology(call.SubMesh) == MeshTopology.Lines ? PrimitiveType.Lines : PrimitiveType.Triangles;
        if (call.Instances != null)
        {
            // InstanceCount may exceed the array, so it is cut to the matrices that exist before
            // they are copied from memory.
            int n = Math.Min(call.InstanceCount, call.Instances.Length);
            if (n <= 0)
                return;
            BindInstanceMatrices(call.Instances, n);
            gl.DrawElementsInstanced(primitive, (uint)count, DrawElementsType.UnsignedInt, (void*)offset, (uint)n);
            // The mesh's vertex array is shared with plain draws, which must not read per-instance data.
            for (uint slot = 0; slot < 4; slot++)
                gl.DisableVertexAttribArray(ShaderPrelude.InstanceSlot + slot);
        }
        else if (call.InstanceCount > 1)
            gl.DrawElementsInstanced(primitive, (uint)count, DrawElementsType.UnsignedInt, (void*)offset, (uint)call.InstanceCount);
        else
            gl.DrawElements(primitive, (uint)count, DrawElementsType.UnsignedInt, (void*)offset);
        DrawCount++;
        Check("Draw");
    }

    /// <summary>Streams the world matrices into the shared instance buffer, one mat4 attribute (four slots) per instance.</summary>
    void BindInstanceMatrices(Matrix4x4[] matrices, int count)
    {
        // The buffer is created on first use and refilled for each instanced draw. Attribute setup
        // is recorded in the bound vertex array, so Draw must bind the mesh's array before calling
        // this.
        if (instanceBuffer == 0)
            instanceBuffer = gl.GenBuffer();
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, instanceBuffer);
        fixed (Matrix4x4* p = matrices)
            gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(count * sizeof(Matrix4x4)), p, BufferUsageARB.StreamDraw);
        // An attribute slot holds at most four floats, so a matrix takes four slots at byte
        // offsets 0, 16, 32 and 48 with a stride of 64.
        for (uint i = 0; i < 4; i++)
        {
            uint slot = ShaderPrelude.InstanceSlot + i;
            gl.EnableVertexAttribArray(slot);
            gl.VertexAttribPointer(slot, 4, VertexAttribPointerType.Float, false, (uint)sizeof(Matrix4x4), (void*)(i * 16));
            // Divisor 1 advances the attribute once per instance instead of once per vertex.
            gl.VertexAttribDivisor(slot, 1);
        }
    }

    /// <summary>
    /// Expects the program to be in use already, since glUniform calls write to the current
    /// program.
    /// </summary>
    void SetUniforms(GLProgram prog, in DrawCall call)
    {
        var uniforms = prog.Uniforms;
        var material = call.Material;
        var defaults = material.Shader.Defaults;
        for (int i = 0; i < uniforms.Length; i++)
        {
            ref readonly var u = ref uniforms[i];
            // Three vectors are sent per bone, limited by both the array and the shader's declared
            // size: 40 bones give 120 vectors, but a uniform of 96 takes 96. Without bones the
            // uniform is left untouched.
            if (u.Builtin == Builtin.Bones)
            {
                if (call.Bones is { } bones)
                    fixed (Vector4* p = bones)
                        gl.Uniform4(u.Location, (uint)Math.Min(u.Size, Math.Min(bones.Length, call.BoneCount * 3)), (float*)p);
                continue;
            }
            if (u.Builtin != Builtin.None)
            {
                // A world matrix that cannot be inverted, such as one with zero scale, yields
                // identity. The default arm serves MatrixVP, the one builtin left at this point.
                Matrix4x4 mat = u.Builtin switch
                {
                    Builtin.ObjectToWorld => call.ObjectToWorld,
                    Builtin.WorldToObject => Matrix4x4.Invert(call.ObjectToWorld, out var inv) ? inv : Matrix4x4.Identity,
                    Builtin.MatrixV => ShaderGlobals.View,
                    Builtin.MatrixP => ShaderGlobals.Projection,
                    _ => ShaderGlobals.ViewProjection,
                };
                // Row-vector matrices uploaded as they lie in memory read as their transpose in GLSL: M * v there equals v * M here.
                gl.UniformMatrix4(u.Location, 1, false, (float*)&mat);
                continue;
            }
            // The first source that has the property wins: the draw's own block, the material, the
            // shader's defaults, then the globals.
            PropertyValue v;
            // Properties the shader declares belong to the material (its default when unset); the rest are globals.
            bool found = (call.Block != null && call.Block.TryGet(u.PropertyId, out v))
                || material.Properties.TryGet(u.PropertyId, out v)
                || defaults.TryGet(u.PropertyId, out v)
                || ShaderGlobals.Properties.TryGet(u.PropertyId, out v);
            // Samplers are bound even when no value was found; otherwise the draw would sample the
            // texture an earlier draw left on that unit.
            if (u.Unit >= 0)
            {
                var tex = found ? v.Texture : null;
                BindSampler(u.Unit, tex, u.Type == UniformType.SamplerCube);
                continue;
            }
            // The uniform keeps what this program last received, or zero if it was never set since
            // linking.
            if (!found)
                continue;
            SetValue(in u, in v);
        }
    }

    /// <summary>
    /// The uniform's type in the shader chooses the call, not the kind of the value. Arrays are cut
    /// to the smaller of the declared and supplied lengths, so a shader array of 8 given 3 values
    /// has its first 3 elements written and the rest unchanged.
    /// </summary>
    void SetValue(in UniformInfo u, in PropertyValue v)
    {
        switch (u.Type)
        {
            case UniformType.Float:
                if (v.Kind == PropertyKind.FloatArray && v.FloatArray != null)
                    fixed (float* p = v.FloatArray)
                        gl.Uniform1(u.Location, (uint)Math.Min(u.Size, v.FloatArray.Length), p);
                else
                    gl.Uniform1(u.Location, v.Vector.X);
                break;
            case UniformType.FloatVec2:
                gl.Uniform2(u.Location, v.Vector.X, v.Vector.Y);
                break;
            case UniformType.FloatVec3:
                gl.Uniform3(u.Location, v.Vector.X, v.Vector.Y, v.Vector.Z);
                break;
            case UniformType.FloatVec4:
                if (v.Kind == PropertyKind.VectorArray && v.VectorArray != null)
                    fixed (Vector4* p = v.VectorArray)
                        gl.Uniform4(u.Location, (uint)Math.Min(u.Size, v.VectorArray.Length), (float*)p);
                else
                    gl.Uniform4(u.Location, v.Vector.X, v.Vector.Y, v.Vector.Z, v.Vector.W);
                break;
            case UniformType.FloatMat4:
                if (v.Kind == PropertyKind.MatrixArray && v.MatrixArray != null)
                    fixed (Matrix4x4* p = v.MatrixArray)
                        gl.UniformMatrix4(u.Location, (uint)Math.Min(u.Size, v.MatrixArray.Length), false, (float*)p);
                else
                {
                    var mat = v.Matrix;
                    gl.UniformMatrix4(u.Location, 1, false, (float*)&mat);
                }
                break;
            case UniformType.Int:
            // Integers and booleans travel as floats in Vector.X, and the cast drops the fraction:
            // 2.9 becomes 2.
            case UniformType.Bool:
                gl.Uniform1(u.Location, (int)v.Vector.X);
                break;
        }
}

    void BindSampler(int unit, Texture? tex, bool cube)
    {
        if (unit >= editUnit)
            return;
        // A missing 2D texture is replaced by white. A missing cube map has no substitute, so id 0
        // is bound and the unit is emptied.
        if (tex == null || tex.Released)
            tex = cube ? null : Texture2D.WhiteTexture;
        uint id = 0;
        var target = cube ? TextureTarget.TextureCubeMap : TextureTarget.Texture2D;
        if (tex != null)
        {
            // The upload has to come before the id is read, because it is what creates Native for
            // a new texture.
            if (tex.Native is not GLTexture || tex.Dirty)
                UploadTexture(tex);
            var t = (GLTexture)tex.Native!;
            id = t.Tex;
            target = t.Target;
        }
        // The target is compared as well as the id, since id 0 can stand for an empty 2D binding
        // or an empty cube binding.
        if (boundTextures[unit] == id && boundTargets[unit] == target)
            return;
        gl.ActiveTexture(TextureUnit.Texture0 + unit);
        gl.BindTexture(target, id);
        boundTextures[unit] = id;
        boundTargets[unit] = target;
    }
}
