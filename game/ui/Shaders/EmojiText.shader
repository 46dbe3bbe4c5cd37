shader "UI/EmojiText"
queue 3000
// Emoji texts: glyph quads sample the font atlas (_MainTex) in the first channel; emoji and long-emoji strips carry
// their rectangle of the emoji atlas (_EmojiTex) in the second channel, inset so that it is never zero; flashing
// glyphs carry (-1, -1) there and pulse with the scene time; underlines carry zero in both channels and are solid.
properties
  _Color color 1 1 1 1
  _MainTex texture white
  _EmojiTex texture white
  _FlashSpeed float 6
  _CanvasClipRect vector -100000 -100000 100000 100000
  _UseCanvasClip float 0
end
pass "UI"
  cull off
  zwrite off
  ztest lequal
  blend src_alpha one_minus_src_alpha one one_minus_src_alpha
  vertex
uniform vec4 _Color;
out vec2 uv;
out vec2 emojiUv;
out vec4 tint;
out vec2 canvasPos;
out float solid;
out float flash;
void main()
{
    uv = vx_Uv0;
    emojiUv = vx_Uv1Full.xy;
    tint = vx_Color * _Color;
    canvasPos = vx_Position.xy;
    solid = (vx_Uv0 == vec2(0.0) && vx_Uv1Full.xy == vec2(0.0)) ? 1.0 : 0.0;
    flash = vx_Uv1Full.x < -0.5 ? 1.0 : 0.0;
    gl_Position = vx_MatrixVP * (vx_ObjectToWorld * vec4(vx_Position, 1.0));
}
  end
  fragment
in vec2 uv;
in vec2 emojiUv;
in vec4 tint;
in vec2 canvasPos;
in float solid;
in float flash;
uniform sampler2D _MainTex;
uniform sampler2D _EmojiTex;
uniform float _FlashSpeed;
uniform vec4 _Time;
uniform vec4 _CanvasClipRect;
uniform float _UseCanvasClip;
out vec4 fragColor;
void main()
{
    vec4 c;
    if (emojiUv.x > 0.0 && emojiUv.y > 0.0)
        c = texture(_EmojiTex, emojiUv) * vec4(1.0, 1.0, 1.0, tint.a);
    else if (solid > 0.999)
        c = tint;
    else
    {
        c = texture(_MainTex, uv) * tint;
        if (flash > 0.5)
            c.a *= 0.5 + 0.5 * cos(_Time.y * _FlashSpeed);
    }
    if (c.a < 0.001)
        discard;
    if (_UseCanvasClip > 0.5 && (canvasPos.x < _CanvasClipRect.x || canvasPos.y < _CanvasClipRect.y || canvasPos.x >= _CanvasClipRect.z || canvasPos.y >= _CanvasClipRect.w))
        discard;
    fragColor = c;
}
  end
end
