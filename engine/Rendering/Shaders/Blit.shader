shader "Vexa/Blit"
queue 2000
// "_MainTex" is not declared: the blit sets it as a global.
pass "Blit"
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
out vec4 fragColor;
void main()
{
    fragColor = texture(_MainTex, uv);
}
  end
end
