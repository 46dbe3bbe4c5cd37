shader "Hidden/Glimr/PostEffects/BrightPass"
// What is brighter than the threshold (per channel), the rest black.
pass "BrightPass"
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
uniform vec4 _Threshhold;
out vec4 c;
void main()
{
    vec4 color = texture(_MainTex, uv);
    c = vec4(max(color.rgb - _Threshhold.rgb, vec3(0.0)), 1.0);
}
  end
end
