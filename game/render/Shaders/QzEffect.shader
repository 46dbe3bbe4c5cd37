shader "QzSRP/Standard/QzEffect"
queue 3000
// An effect material. Inside the UI (see UIEffect and UI3DModel) it also takes: "ENABLE_POST_EFFECT" with the bits
// of "_PostEffectType" (1 "Mask_ClipRect": discard outside "_ClipRect", screen pixels left, bottom, right, top;
// 2 "NormalGray": drawn grey), "_AlphaMultiplier" for the fading of the panel, "_ZTest" and the stencil of the
// masks around it.
properties
  _TintColor color 1 1 1 0.5
  _MainTex texture white
  _ClipRect vector -100000 -100000 100000 100000
  _AlphaMultiplier float 1
  _PostEffectType float 0
  _ZTest float 4
  _ColorMask float 15
  _Stencil float 0
  _StencilComp float 8
  _StencilOp float 0
  _StencilReadMask float 255
  _StencilWriteMask float 255
end
pass "Effect"
  tag SRPDefaultUnlit
  cull off
  zwrite off
  ztest [_ZTest]
  colormask [_ColorMask]
  stencil [_Stencil] [_StencilComp] [_StencilOp] [_StencilReadMask] [_StencilWriteMask]
  keywords ENABLE_POST_EFFECT
  // Alpha accumulates as coverage, so a pass into a cleared target can be blended back premultiplied.
  blend src_alpha one_minus_src_alpha one one_minus_src_alpha
  vertex
out vec2 uv;
out vec4 color;
void main()
{
    uv = vx_Uv0;
    color = vx_Color;
    gl_Position = vx_MatrixVP * (vx_ObjectToWorld * vec4(vx_Position, 1.0));
}
  end
  fragment
in vec2 uv;
in vec4 color;
uniform vec4 _TintColor;
uniform sampler2D _MainTex;
uniform vec4 _ClipRect;
uniform float _AlphaMultiplier;
uniform float _PostEffectType;
out vec4 fragColor;
void main()
{
    vec4 col = texture(_MainTex, uv) * _TintColor * color;
#ifdef ENABLE_POST_EFFECT
    int bits = int(_PostEffectType + 0.5);
    if ((bits & 1) != 0)
    {
        vec2 p = gl_FragCoord.xy;
        if (p.x < _ClipRect.x || p.y < _ClipRect.y || p.x >= _ClipRect.z || p.y >= _ClipRect.w)
            discard;
    }
    if ((bits & 2) != 0)
        col.rgb = vec3(dot(col.rgb, vec3(0.299, 0.587, 0.114)));
#endif
    col.a *= _AlphaMultiplier;
    fragColor = col;
}
  end
end
