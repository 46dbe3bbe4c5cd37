shader "QzSRP/Standard/QzEffect"
queue 3000
properties
  _TintColor color 1 1 1 0.5
  _MainTex texture white
end
pass "Effect"
  tag SRPDefaultUnlit
  cull off
  zwrite off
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
out vec4 fragColor;
void main()
{
    fragColor = texture(_MainTex, uv) * _TintColor * color;
}
  end
end
