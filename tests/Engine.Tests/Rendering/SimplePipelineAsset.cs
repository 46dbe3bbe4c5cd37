/*
 * Creates a SimplePipeline on request and keeps the newest in Last for tests.
 */
using Vexa.Rendering;

namespace Engine.Tests.Rendering;

public sealed class SimplePipelineAsset : RenderPipelineAsset
{
    public SimplePipeline? Last { get; private set; }

    public override RenderPipeline CreatePipeline() => Last = new SimplePipeline();
}
