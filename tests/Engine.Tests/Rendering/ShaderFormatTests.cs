/*
 * Feeds shader text to Shader.Parse and checks the parsed passes, render state, property defaults,
 * error lines and keyword variants. The twoPasses text is shared by the parsing and the variant
 * test, so a change to its keywords or state affects both. No device is needed: variants are
 * looked up and their source is built as text, but nothing is compiled.
 */
using Vexa.Rendering;

namespace Engine.Tests.Rendering;

public class ShaderFormatTests
{
    /// <summary>
    /// The first pass sets each kind of state away from its default, while the second sets none, so
    /// it can show the defaults. The keywords are split over two lines on purpose of the check that
    /// both lines add to one list.
    /// </summary>
    const string twoPasses = """
        shader "Test/TwoPasses"
        queue 3000
        lod 200
        properties
          _Color color 1 0.5 0.25 1
          _Cutoff float 0.5
          _MainTex texture black
        end
        // a comment
        pass "Forward"
          tag Forward
          cull off
          zwrite off
          ztest always
          blend src_alpha one_minus_src_alpha one one_minus_src_alpha
          colormask rgb
          keywords _A _B
          keywords _C
          vertex
        void main() { gl_Position = vec4(vx_Position, 1.0); }
          end
          fragment
        out vec4 c; void main() { c = vec4(1.0); }
          end
        end
        pass "Depth"
          tag DepthOnly
          vertex
        void main() { gl_Position = vec4(vx_Position, 1.0); }
          end
          fragment
        void main() { }
          end
        end
        """;

    [Fact]
    public void Parses_passes_tags_state_keywords_and_defaults()
    {
        var s = Shader.Parse(twoPasses);
        Assert.Equal("Test/TwoPasses", s.Name);
        Assert.Equal(3000, s.RenderQueue);
        Assert.Equal(200, s.Lod);
        Assert.Equal(2, s.PassCount);
        var p = s.GetPass(0);
        Assert.Equal("Forward", p.Name);
        Assert.Equal(new PassTag("Forward"), p.Tag);
        Assert.Equal(CullMode.Off, p.State.Cull);
        Assert.False(p.State.DepthWrite);
        Assert.Equal(CompareOp.Always, p.State.DepthTest);
        Assert.True(p.State.Blend);
        // The four factors after "blend" are read in the order source colour, destination colour,
        // source alpha, destination alpha.
        Assert.Equal(BlendFactor.SrcAlpha, p.State.SrcColor);
        Assert.Equal(BlendFactor.OneMinusSrcAlpha, p.State.DstColor);
        Assert.Equal(BlendFactor.One, p.State.SrcAlpha);
        Assert.Equal(BlendFactor.OneMinusSrcAlpha, p.State.DstAlpha);
        Assert.Equal(ColorMask.Red | ColorMask.Green | ColorMask.Blue, p.State.ColorMask);
        Assert.Equal(["_A", "_B", "_C"], p.KeywordNames);
        Assert.Equal(1, s.FindPassByTag(new PassTag("DepthOnly")));
        // A tag has to match as a whole; sharing the start "Forward" is not enough, and a miss
        // gives -1.
        Assert.Equal(-1, s.FindPassByTag(new PassTag("Forward_Mid")));
        Assert.Equal(RenderState.Default, s.GetPass(1).State);
        Assert.Equal(0.5f, s.Defaults.GetFloat(Shader.PropertyId("_Cutoff")));
        Assert.Equal(new System.Numerics.Vector4(1, 0.5f, 0.25f, 1), s.Defaults.GetVector(Shader.PropertyId("_Color")));
        // The word "black" must resolve to the shared built-in texture itself, not to an equal
        // copy.
        Assert.Same(Texture2D.BlackTexture, s.Defaults.GetTexture(Shader.PropertyId("_MainTex")));
    }

    [Fact]
    public void A_pass_without_a_tag_answers_to_the_default_tag()
    {
        var s = Shader.Parse("shader \"T/NoTag\"\npass \"P\"\nvertex\nvoid main(){}\nend\nfragment\nvoid main(){}\nend\nend\n");
        Assert.Equal("SRPDefaultUnlit", s.GetPass(0).Tag.Name);
        // Without a queue line the shader gets 2000, which is in the opaque range.
        Assert.Equal(2000, s.RenderQueue);
    }

    [Theory]
    [InlineData("", 1, "empty")]
    [InlineData("pass \"P\"", 1, "expected 'shader")]
    [InlineData("shader \"X\"\nqueue abc", 2, "bad number")]
    [InlineData("shader \"X\"\npass \"P\"\ncull sideways", 3, "unknown cull mode")]
    [InlineData("shader \"X\"\npass \"P\"\nvertex\nvoid main(){}\nend\nend", 6, "needs a vertex and a fragment")]
    [InlineData("shader \"X\"\npass \"P\"\nvertex\nvoid main(){}", 3, "not closed")]
    [InlineData("shader \"X\"\nproperties\n_C colour 1", 3, "unknown property type")]
    [InlineData("shader \"X\"\nblend one zero", 2, "unexpected 'blend'")]
    [InlineData("shader \"X\"", 1, "at least one pass")]
    public void Bad_text_names_the_line(string text, int line, string message)
    {
        var e = Assert.Throws<ShaderFormatException>(() => Shader.Parse(text));
        Assert.Equal(line, e.Line);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Variants_are_made_per_keyword_combination_on_first_use_and_kept()
    {
        var s = Shader.Parse(twoPasses);
        var p = s.GetPass(0);
        var material = new Material(s);
        // A variant is chosen by the material's keywords and the global ones together, so the test
        // turns on _B in one set and _C in the other.
        var globals = new KeywordSet();
        var none = p.GetVariant(material.Keywords, globals);
        // The same combination must return the same object, not an equal one.
        Assert.Same(none, p.GetVariant(material.Keywords, globals));
        material.EnableKeyword("_B");
        var b = p.GetVariant(material.Keywords, globals);
        Assert.NotSame(none, b);
        Assert.Equal(["_B"], b.Keywords);
        globals.Set(ShaderKeyword.GetId("_C"), true);
        var bc = p.GetVariant(material.Keywords, globals);
        Assert.Equal(["_B", "_C"], bc.Keywords);
        // A keyword the pass does not declare makes no new variant.
        material.EnableKeyword("_UNRELATED");
        Assert.Same(bc, p.GetVariant(material.Keywords, globals));
        // The three are the one without keywords, _B, and _B with _C. Repeated lookups and the
        // undeclared keyword add none.
        Assert.Equal(3, p.VariantCount);
        string source = bc.BuildSource(false, "330 core");
        // GLSL wants #version ahead of everything but comments and blank space, so the defines
        // have to follow it.
        Assert.StartsWith("#version 330 core\n#define _B 1\n#define _C 1\n", source);
    }
}
