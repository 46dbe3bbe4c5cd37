using Glimr;

namespace Game.Tests.Render;

/// <summary>Process state of the engine driver and the pipeline registries back to start.</summary>
public static class GlimrTestAccess
{
    public static void Reset()
    {
        global::Glimr.Glimr.ResetForTests();
        Executers.ResetForTests();
        Features.ResetForTests();
        Cameras.ResetForTests();
        SystemInfos.ResetCapabilitiesForTests();
        RenderTextures.m_RenderTextureFormatSupport.Clear();
        RenderBufferAction.isEnableOptimize = false;
        global::Glimr.Modules.GPUInstances.ResetForTests();
        global::Glimr.Modules.WebGLBoundsCullings.ResetForTests();
    }
}
