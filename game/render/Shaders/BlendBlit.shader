shader "Hidden/Glimr/BlendBlit"
// "_MainTex" is not declared: the blit sets it as a global.
// The source was cleared to transparent black and drawn with alpha blending, so its colour is premultiplied.
pass "BlendBlit"
  cull off
  zwrite off
  ztest always
  blend one one_minus_src_alpha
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
uniform sampler2D _MainTex;
out vec4 fragColor;
void main()
{
    fragColor = texture(_MainTex, uv);
}
  end
end
