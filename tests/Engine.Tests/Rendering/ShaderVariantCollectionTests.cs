/*
 * Checks that warming a ShaderVariantCollection for one shader compiles the variants listed for it
 * and leaves another listed shader alone. Both shaders come from Make and differ only in name;
 * pass A declares two keywords and pass B none.
 */
using Vexa.Rendering;

namespace Engine.Tests.Rendering;

public class ShaderVariantCollectionTests
{
    /// <summary>
    /// With two dollar signs only double braces insert a value, so the single braces of the GLSL
    /// stay as text.
    /// </summary>
    static Shader Make(string name) => Shader.Parse($$"""
        shader "{{name}}"
        pass "A"
          keywords _WARM_X _WARM_Y
          vertex
        void main() { gl_Position = vec4(vx_Position, 1.0); }
          end
          fragment
        out vec4 c; void main() { c = vec4(1.0); }
          end
        end
        pass "B"
          vertex
        void main() { gl_Position = vec4(vx_Position, 1.0); }
          end
          fragment
        out vec4 c; void main() { c = vec4(1.0); }
          end
        end
        """);

    [Fact]
    public void WarmingCompilesTheListedVariantsOfThatShaderInEachPassAndNoOthers()
    {
        var shader = Make("Test/WarmA");
        var other = Make("Test/WarmB");
        var collection = new ShaderVariantCollection();
        collection.Add(shader, "_WARM_X");
        collection.Add(shader, "_WARM_X", "_WARM_Y");
        collection.Add(other, "_WARM_Y");
        var device = new NullDevice(4, 4);

        // Two variants in pass A; pass B varies on nothing, so both entries name its one variant.
        Assert.Equal(4, collection.WarmUp(shader, device));
        Assert.Equal(2, shader.GetPass(0).VariantCount);
        Assert.Equal(1, shader.GetPass(1).VariantCount);
        Assert.Equal(0, other.GetPass(0).VariantCount);

        var xy = new KeywordSet();
        xy.Set(ShaderKeyword.GetId("_WARM_X"), true);
        xy.Set(ShaderKeyword.GetId("_WARM_Y"), true);
        // GetVariant creates a variant that is missing, so getting one proves nothing; IsValid
        // tells the compiled from the merely created. The counts above are therefore read first.
        Assert.True(shader.GetPass(0).GetVariant(xy, null).IsValid);
        Assert.False(shader.GetPass(0).GetVariant(null, null).IsValid);
    }
}
