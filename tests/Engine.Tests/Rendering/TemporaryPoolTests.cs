using Vexa.Rendering;

namespace Engine.Tests.Rendering;

public sealed class TemporaryPoolTests
{
    [Fact]
    public void Temporaries_are_reused_by_descriptor_and_freed_after_a_few_idle_frames()
    {
        RenderLoop.Install(new NullDevice());
        var desc = new TextureDesc(33, 17, TargetFormat.ARGBHalf, 24);
        var a = RenderTexture.GetTemporary(desc);
        Assert.True(a.IsTemporary);
        RenderTexture.ReleaseTemporary(a);
        var b = RenderTexture.GetTemporary(desc);
        Assert.Same(a, b);
        var other = RenderTexture.GetTemporary(new TextureDesc(33, 17, TargetFormat.ARGBHalf, 16));
        Assert.NotSame(a, other);
        RenderTexture.ReleaseTemporary(b);
        RenderTexture.ReleaseTemporary(other);
        RenderTexture.ReleaseTemporary(other);
        for (int i = 0; i < 5; i++)
            RenderTexture.EndFrame();
        var c = RenderTexture.GetTemporary(desc);
        Assert.NotSame(a, c);
        RenderTexture.ReleaseTemporary(c);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(8, 16)]
    [InlineData(24, 24)]
    [InlineData(25, 32)]
    [InlineData(99, 32)]
    public void Depth_bits_map_to_supported_sizes(int asked, int expected) =>
        Assert.Equal(expected, new TextureDesc(1, 1, TargetFormat.Default, asked).DepthBufferBits);
}
