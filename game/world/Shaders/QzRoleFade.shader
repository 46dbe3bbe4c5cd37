shader "QzSRP/Standard/QzRole_Fade"
queue 3000
// What an actor wears while it fades out: its colour and texture, see-through by the alpha of "_MainColor", which
// the fade sets per renderer.
properties
  _BaseColor color 1 1 1 1
  _MainTex texture white
  _MainColor color 1 1 1 1
end
pass "Fade"
  tag SRPDefaultUnlit
  cull back
  zwrite off
  blend src_alpha one_minus_src_alpha one one_minus_src_alpha
  vertex
out vec2 uv;
void main()
{
    uv = vx_Uv0;
    gl_Position = vx_MatrixVP * (vx_ObjectToWorld * vec4(vx_Position, 1.0));
}
  end
  fragment
in vec2 uv;
uniform vec4 _BaseColor;
uniform sampler2D _MainTex;
uniform vec4 _MainColor;
out vec4 fragColor;
void main()
{
    fragColor = texture(_MainTex, uv) * _BaseColor * _MainColor;
}
  end
end
