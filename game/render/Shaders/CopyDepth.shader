shader "Hidden/Glimr/CopyDepth"
// "_MainTex" is not declared: the blit sets it as a global.
pass "CopyDepth"
  cull off
  zwrite on
  ztest always
  colormask 0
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
void main()
{
    gl_FragDepth = texture(_MainTex, uv).r;
}
  end
end
