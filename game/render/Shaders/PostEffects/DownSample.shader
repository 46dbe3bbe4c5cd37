shader "Hidden/Glimr/PostEffects/DownSample"
// A quarter of the source: the average of four bilinear taps around each target pixel.
pass "DownSample"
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
out vec4 c;
void main()
{
    vec2 t = 0.5 / vec2(textureSize(_MainTex, 0));
    c = (texture(_MainTex, uv + vec2(t.x, t.y)) + texture(_MainTex, uv + vec2(-t.x, t.y))
        + texture(_MainTex, uv + vec2(t.x, -t.y)) + texture(_MainTex, uv - t)) * 0.25;
}
  end
end
