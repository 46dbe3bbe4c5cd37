shader "UI/Rect-Grey"
queue 3000
// Greyed UI: the texture times the vertex colour, turned to its luminance; alpha stays.
properties
  _Color color 1 1 1 1
  _MainTex texture white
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
out vec4 tint;
out vec2 canvasPos;
void main()
{
    uv = vx_Uv0;
    tint = vx_Color * _Color;
    canvasPos = vx_Position.xy;
    gl_Position = vx_MatrixVP * (vx_ObjectToWorld * vec4(vx_Position, 1.0));
}
  end
  fragment
in vec2 uv;
in vec4 tint;
in vec2 canvasPos;
uniform sampler2D _MainTex;
uniform vec4 _CanvasClipRect;
uniform float _UseCanvasClip;
out vec4 fragColor;
void main()
{
    vec4 c = texture(_MainTex, uv) * tint;
    if (c.a < 0.001)
        discard;
    if (_UseCanvasClip > 0.5 && (canvasPos.x < _CanvasClipRect.x || canvasPos.y < _CanvasClipRect.y || canvasPos.x >= _CanvasClipRect.z || canvasPos.y >= _CanvasClipRect.w))
        discard;
    float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
    fragColor = vec4(g, g, g, c.a);
}
  end
end
