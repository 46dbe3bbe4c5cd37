shader "UI/Effect"
queue 3000
// The shared effect material of UI elements. Keywords switch its features: a box blur of _BlurDistance texels, an
// overlay texture at the second texture channel's coordinates (scrolling with _OverlaySpeed), an inner bevel that
// samples the picture's alpha along the two texture directions in the tangent, and full or partial grey. Records
// whose second channel is zero (copies that effects lay under the element) take neither overlay nor bevel.
// Colour modes: 0 blend by the colour's alpha, 1 add, 2 screen.
properties
  _Color color 1 1 1 1
  _MainTex texture white
  _BlurDistance float 0
  _OverlayTex texture white
  _OverlayColorMode float 0
  _OverlaySpeed float 0
  _HighlightColor color 1 1 1 1
  _HighlightColorMode float 0
  _ShadowColor color 0 0 0 1
  _ShadowColorMode float 0
  _HighlightOffset vector 0 0 0 0
  _GrayLerp float 0
  _CanvasClipRect vector -100000 -100000 100000 100000
  _UseCanvasClip float 0
end
pass "UI"
  cull off
  zwrite off
  ztest lequal
  blend src_alpha one_minus_src_alpha one one_minus_src_alpha
  keywords UIEFFECT_BLUR UIEFFECT_OVERLAY UIEFFECT_OVERLAY_ANIMATION UIEFFECT_INNER_BEVEL UIEFFECT_GRAYSCALE UIEFFECT_GRAYSCALE_LERP
  vertex
uniform vec4 _Color;
out vec2 uv;
out vec4 uv1;
out vec4 tint;
out vec4 dirs;
out vec2 canvasPos;
void main()
{
    uv = vx_Uv0;
    uv1 = vx_Uv1Full;
    dirs = vx_Tangent;
    tint = vx_Color * _Color;
    canvasPos = vx_Position.xy;
    gl_Position = vx_MatrixVP * (vx_ObjectToWorld * vec4(vx_Position, 1.0));
}
  end
  fragment
in vec2 uv;
in vec4 uv1;
in vec4 tint;
in vec4 dirs;
in vec2 canvasPos;
uniform sampler2D _MainTex;
uniform float _BlurDistance;
uniform sampler2D _OverlayTex;
uniform float _OverlayColorMode;
uniform float _OverlaySpeed;
uniform vec4 _HighlightColor;
uniform float _HighlightColorMode;
uniform vec4 _ShadowColor;
uniform float _ShadowColorMode;
uniform vec4 _HighlightOffset;
uniform float _GrayLerp;
uniform vec4 _Time;
uniform vec4 _CanvasClipRect;
uniform float _UseCanvasClip;
out vec4 fragColor;

vec3 combine(vec3 base, vec4 over, float mode)
{
    vec3 o = over.rgb * over.a;
    if (mode > 1.5)
        return 1.0 - (1.0 - base) * (1.0 - o);
    if (mode > 0.5)
        return base + o;
    return mix(base, over.rgb, over.a);
}

float alphaAt(vec2 p)
{
    return texture(_MainTex, p).a;
}

void main()
{
    vec4 c = texture(_MainTex, uv);
#ifdef UIEFFECT_BLUR
    vec2 texel = _BlurDistance / vec2(textureSize(_MainTex, 0));
    vec4 sum = vec4(0.0);
    for (int y = -1; y <= 1; y++)
        for (int x = -1; x <= 1; x++)
            sum += texture(_MainTex, uv + vec2(float(x), float(y)) * texel);
    c = sum / 9.0;
#endif
    c *= tint;
    bool own = dot(uv1, uv1) > 1e-10;
#if defined(UIEFFECT_OVERLAY) || defined(UIEFFECT_OVERLAY_ANIMATION)
    if (own)
    {
        vec2 ouv = uv1.xy;
#ifdef UIEFFECT_OVERLAY_ANIMATION
        ouv.x = fract(ouv.x + _Time.y * _OverlaySpeed);
#endif
        c.rgb = combine(c.rgb, texture(_OverlayTex, ouv), _OverlayColorMode);
    }
#endif
#ifdef UIEFFECT_INNER_BEVEL
    if (own)
    {
        vec2 shift = dirs.xy * _HighlightOffset.x + dirs.zw * _HighlightOffset.y;
        float lit = clamp(c.a - alphaAt(uv - shift), 0.0, 1.0);
        float dark = clamp(c.a - alphaAt(uv + shift), 0.0, 1.0);
        c.rgb = combine(c.rgb, vec4(_HighlightColor.rgb, _HighlightColor.a * lit), _HighlightColorMode);
        c.rgb = combine(c.rgb, vec4(_ShadowColor.rgb, _ShadowColor.a * dark), _ShadowColorMode);
    }
#endif
    float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
#ifdef UIEFFECT_GRAYSCALE
    c.rgb = vec3(grey);
#endif
#ifdef UIEFFECT_GRAYSCALE_LERP
    c.rgb = mix(vec3(grey), c.rgb, _GrayLerp);
#endif
    if (c.a < 0.001)
        discard;
    if (_UseCanvasClip > 0.5 && (canvasPos.x < _CanvasClipRect.x || canvasPos.y < _CanvasClipRect.y || canvasPos.x >= _CanvasClipRect.z || canvasPos.y >= _CanvasClipRect.w))
        discard;
    fragColor = c;
}
  end
end
