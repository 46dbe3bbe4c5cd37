shader "QzSRP/Sky/BackgroundDome"
queue 1000
properties
  _MainTex texture white
  _MainTex_ST vector 1 1 0 0
end
pass "Dome"
  cull off
  zwrite off
  ztest lequal
  vertex
out vec2 uv;
uniform vec4 _MainTex_ST;
uniform vec4 _WorldSpaceCameraPos;
void main()
{
    uv = vx_Uv0 * _MainTex_ST.xy + _MainTex_ST.zw;
    // The dome follows the camera and sits at the far plane, behind everything drawn before it.
    vec4 p = vx_MatrixVP * vec4(vx_Position + _WorldSpaceCameraPos.xyz, 1.0);
    gl_Position = p.xyww;
}
  end
  fragment
in vec2 uv;
uniform sampler2D _MainTex;
out vec4 c;
void main() { c = vec4(texture(_MainTex, uv).rgb, 1.0); }
  end
end
