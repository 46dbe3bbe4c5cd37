shader "Vexa/UI"
queue 3000
// The default shader of UI graphics: texture times vertex colour times _Color, blended over what is there.
// _CanvasClipRect is in the canvas's own units (the mesh's object space); _UseCanvasClip 1 discards outside it.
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
    vec4 t = texture(_MainTex, uv);
    // Fully transparent texels write nothing, not even the stencil: masks take the shape of their picture.
    if (t.a < 0.001)
        discard;
    if (_UseCanvasClip > 0.5 && (canvasPos.x < _CanvasClipRect.x || canvasPos.y < _CanvasClipRect.y || canvasPos.x >= _CanvasClipRect.z || canvasPos.y >= _CanvasClipRect.w))
        discard;
    fragColor = t * tint;
}
  end
end
