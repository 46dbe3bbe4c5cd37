/*
 * Brings OpenGL's fixed-function state in line with a RenderState while sending only what changed.
 * ApplyState compares the wanted state with applied, the last one sent, and treats it as unknown
 * while stateKnown is false. Stencil is tracked in separate fields through ApplyStencil and
 * SetStencilWriteMask. Code that changes this state directly has to update or invalidate the
 * matching fields, or later draws will skip calls they need. The static mappings at the end
 * translate engine enums into OpenGL values.
 */
using Silk.NET.OpenGL;

namespace Vexa.Rendering;

/// <summary>Shadowed fixed-function state: culling, depth, blending, colour mask and stencil.</summary>
public sealed unsafe partial class GLDevice
{
    /// <summary>
    /// Called by Draw before each draw. The front face is set to clockwise once and then remembered
    /// by its own flag.
    /// </summary>
    void ApplyState(in RenderState s)
    {
        if (!frontFaceClockwise)
        {
            gl.FrontFace(FrontFaceDirection.CW);
            frontFaceClockwise = true;
        }
        // Runs before the early return because stencil has its own record of what was sent, apart
        // from stateKnown.
        ApplyStencil(in s);
        if (stateKnown && s.Equals(applied))
            return;
        if (!stateKnown || s.Cull != applied.Cull)
        {
            if (s.Cull == CullMode.Off)
                gl.Disable(EnableCap.CullFace);
            else
            {
                gl.Enable(EnableCap.CullFace);
                gl.CullFace(s.Cull == CullMode.Back ? TriangleFace.Back : TriangleFace.Front);
            }
        }
        // With the depth test disabled OpenGL writes no depth either, whatever DepthWrite says; a
        // draw that should write depth without testing needs CompareOp.Always. LessEqual falls to
        // the default arm.
        if (!stateKnown || s.DepthTest != applied.DepthTest)
        {
            if (s.DepthTest == CompareOp.Disabled)
                gl.Disable(EnableCap.DepthTest);
            else
            {
                gl.Enable(EnableCap.DepthTest);
                gl.DepthFunc(s.DepthTest switch
                {
                    CompareOp.Never => DepthFunction.Never,
                    CompareOp.Less => DepthFunction.Less,
                    CompareOp.Equal => DepthFunction.Equal,
                    CompareOp.Greater => DepthFunction.Greater,
                    CompareOp.NotEqual => DepthFunction.Notequal,
                    CompareOp.GreaterEqual => DepthFunction.Gequal,
                    CompareOp.Always => DepthFunction.Always,
                    _ => DepthFunction.Lequal,
                });
            }
        }
        // Slope and units both at 0 mean no bias, so the offset is switched off instead of being
        // set to zero.
        if (!stateKnown || s.DepthBiasSlope != applied.DepthBiasSlope || s.DepthBiasUnits != applied.DepthBiasUnits)
        {
            if (s.DepthBiasSlope == 0 && s.DepthBiasUnits == 0)
                gl.Disable(EnableCap.PolygonOffsetFill);
            else
            {
                gl.Enable(EnableCap.PolygonOffsetFill);
                gl.PolygonOffset(s.DepthBiasSlope, s.DepthBiasUnits);
            }
        }
        if (!stateKnown || s.DepthWrite != applied.DepthWrite)
            gl.DepthMask(s.DepthWrite);
        if (!stateKnown || s.Blend != applied.Blend)
        {
            if (s.Blend)
                gl.Enable(EnableCap.Blend);
            else
                gl.Disable(EnableCap.Blend);
        }
        // Factors are sent only while blending is on, yet applied records them even when it is
        // off. The last condition covers that gap: after One/One with blending on, then
        // SrcAlpha/One with it off, a draw blending with SrcAlpha/One matches applied although
        // OpenGL still holds One/One.
        if (s.Blend && (!stateKnown || s.SrcColor != applied.SrcColor || s.DstColor != applied.DstColor || s.SrcAlpha != applied.SrcAlpha || s.DstAlpha != applied.DstAlpha || !applied.Blend))
            gl.BlendFuncSeparate(Factor(s.SrcColor), Factor(s.DstColor), Factor(s.SrcAlpha), Factor(s.DstAlpha));
        if (!stateKnown || s.ColorMask != applied.ColorMask)
            gl.ColorMask((s.ColorMask & ColorMask.Red) != 0, (s.ColorMask & ColorMask.Green) != 0, (s.ColorMask & ColorMask.Blue) != 0, (s.ColorMask & ColorMask.Alpha) != 0);
        // Stored only after the comparisons above, which need the previous state.
        applied = s;
        stateKnown = true;
    }

    void ApplyStencil(in RenderState s)
    {
        // The flag is kept as an int, so a value other than 0 or 1 matches neither case and forces
        // the call.
        int on = s.StencilTest ? 1 : 0;
        if (stencilEnabled != on)
        {
            if (s.StencilTest)
                gl.Enable(EnableCap.StencilTest);
            else
                gl.Disable(EnableCap.StencilTest);
            stencilEnabled = on;
        }
        // With the test off, function and mask stay as they are in OpenGL, and the stored copies
        // remain correct for the next draw that uses stencil.
        if (!s.StencilTest)
            return;
        // These four values are compared as one, because a change in any of them resends both the
        // function and the operation.
        var func = (s.StencilCompare, s.StencilRef, s.StencilReadMask, s.StencilPass);
        if (!stencilFuncKnown || func != stencilFunc)
        {
            gl.StencilFunc(Stencil(s.StencilCompare), s.StencilRef, (uint)s.StencilReadMask);
            // Only the result of passing both tests is configurable; a pixel that fails the
            // stencil or depth test leaves the stencil value alone.
            gl.StencilOp(GLEnum.Keep, GLEnum.Keep, StencilOpOf(s.StencilPass));
            stencilFunc = func;
            stencilFuncKnown = true;
        }
        SetStencilWriteMask(s.StencilWriteMask);
    }

    /// <summary>
    /// Skips the call when the mask is already set. The mask limits stencil clears as well as
    /// draws.
    /// </summary>
    void SetStencilWriteMask(int mask)
    {
        if (stencilWriteMask == mask)
            return;
        gl.StencilMask((uint)mask);
        stencilWriteMask = mask;
    }

    /// <summary>
    /// Values not listed, CompareOp.Disabled among them, let each pixel pass, unlike the depth
    /// mapping, whose default is less-or-equal.
    /// </summary>
    static StencilFunction Stencil(CompareOp op) => op switch
    {
        CompareOp.Never => StencilFunction.Never,
        CompareOp.Less => StencilFunction.Less,
        CompareOp.Equal => StencilFunction.Equal,
        CompareOp.LessEqual => StencilFunction.Lequal,
        CompareOp.Greater => StencilFunction.Greater,
        CompareOp.NotEqual => StencilFunction.Notequal,
        CompareOp.GreaterEqual => StencilFunction.Gequal,
        _ => StencilFunction.Always,
    };

    /// <summary>
    /// The saturating actions stop at the limits while the wrapping ones roll over: in an 8-bit
    /// buffer, incrementing 255 gives 255 or 0. Unlisted actions keep the value.
    /// </summary>
    static GLEnum StencilOpOf(StencilAction a) => a switch
    {
        StencilAction.Zero => GLEnum.Zero,
        StencilAction.Replace => GLEnum.Replace,
        StencilAction.IncrementSaturate => GLEnum.Incr,
        StencilAction.DecrementSaturate => GLEnum.Decr,
        StencilAction.Invert => GLEnum.Invert,
        StencilAction.IncrementWrap => GLEnum.IncrWrap,
        StencilAction.DecrementWrap => GLEnum.DecrWrap,
        _ => GLEnum.Keep,
    };

    /// <summary>
    /// A factor without its own arm becomes OneMinusSrcAlpha, so a new BlendFactor member needs an
    /// arm here to take effect.
    /// </summary>
    static BlendingFactor Factor(BlendFactor f) => f switch
    {
        BlendFactor.Zero => BlendingFactor.Zero,
        BlendFactor.One => BlendingFactor.One,
        BlendFactor.DstColor => BlendingFactor.DstColor,
        BlendFactor.SrcColor => BlendingFactor.SrcColor,
        BlendFactor.OneMinusDstColor => BlendingFactor.OneMinusDstColor,
        BlendFactor.SrcAlpha => BlendingFactor.SrcAlpha,
        BlendFactor.OneMinusSrcColor => BlendingFactor.OneMinusSrcColor,
        BlendFactor.DstAlpha => BlendingFactor.DstAlpha,
        BlendFactor.OneMinusDstAlpha => BlendingFactor.OneMinusDstAlpha,
        _ => BlendingFactor.OneMinusSrcAlpha,
    };
}
