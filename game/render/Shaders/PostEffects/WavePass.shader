shader "Hidden/Glimr/PostEffects/WavePass"
// The image shifted along a wave (_WaveStrength.xy in texture units), blurred along _Offsets.
pass "Wave"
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
uniform vec4 _WaveStrength;
out vec4 c;
void main()
{
    vec2 p = uv + vec2(sin(uv.y * 31.415927), cos(uv.x * 31.415927)) * _WaveStrength.xy;
    vec2 o = _Offsets.xy;
    c = texture(_MainTex, p) * 0.2270270
        + (texture(_MainTex, p + o) + texture(_MainTex, p - o)) * 0.1945946
        + (texture(_MainTex, p + o * 2.0) + texture(_MainTex, p - o * 2.0)) * 0.1216216
        + (texture(_MainTex, p + o * 3.0) + texture(_MainTex, p - o * 3.0)) * 0.0540541
        + (texture(_MainTex, p + o * 4.0) + texture(_MainTex, p - o * 4.0)) * 0.0162162;
}
  end
end
