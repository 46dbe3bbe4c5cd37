/*
 * Checks that rented render textures are reused by descriptor and let go once idle, and that
 * requested depth bits snap to supported sizes.
 */
using Vexa.Rendering;

namespace Engine.Tests.Rendering;

public sealed class TemporaryPoolTests
{
    [Fact]
    public void Temporaries_are_reused_by_descriptor_and_freed_after_a_few_idle_frames()
    {
        RenderLoop.Install(new NullDevice());
        var desc = new TextureDesc(33, 17, TargetFormat.ARGBHalf, 24);
        var a = RenderTexture.Rent(desc);
        Assert.True(a.IsTemporary);
        RenderTexture.Return(a);
        var b = RenderTexture.Rent(desc);
        Assert.Same(a, b);
        // Only the depth differs, 16 against 24, so the idle texture must not be handed out.
        var other = RenderTexture.Rent(new TextureDesc(33, 17, TargetFormat.ARGBHalf, 16));
        Assert.NotSame(a, other);
        RenderTexture.Return(b);
        RenderTexture.Return(other);
        // Returning the same texture a second time must not throw.
        RenderTexture.Return(other);
        // Five frame ends without a rent are enough for the pool to drop the idle texture.
        for (int i = 0; i < 5; i++)
            RenderTexture.EndFrame();
        var c = RenderTexture.Rent(desc);
        Assert.NotSame(a, c);
        RenderTexture.Return(c);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(8, 16)]
    [InlineData(24, 24)]
    [InlineData(25, 32)]
    [InlineData(99, 32)]
    public void Depth_bits_map_to_supported_sizes(int asked, int expected) =>
        Assert.Equal(expected, new TextureDesc(1, 1, TargetFormat.Default, asked).DepthBits);
}
