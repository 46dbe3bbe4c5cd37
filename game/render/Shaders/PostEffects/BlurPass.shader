shader "Hidden/Glimr/PostEffects/BlurPass"
// A one-way Gaussian blur; _Offsets.xy is the distance between taps in texture units.
pass "Blur"
  cull off
  zwrite off
  ztest always
  vertex
out vec2 uv;
void main()
{
    uv = vx_Uv0;
    gl_Position = vec4(vx_Position.xy, 0.0, 1.0);
}
  end
  fragment
in vec2 uv;
uniform sampler2D _MainTex;
uniform vec4 _Offsets;
out vec4 c;
void main()
{
    vec2 o = _Offsets.xy;
    c = texture(_MainTex, uv) * 0.2270270
        + (texture(_MainTex, uv + o) + texture(_MainTex, uv - o)) * 0.1945946
        + (texture(_MainTex, uv + o * 2.0) + texture(_MainTex, uv - o * 2.0)) * 0.1216216
        + (texture(_MainTex, uv + o * 3.0) + texture(_MainTex, uv - o * 3.0)) * 0.0540541
        + (texture(_MainTex, uv + o * 4.0) + texture(_MainTex, uv - o * 4.0)) * 0.0162162;
}
  end
end
