shader "Hidden/Glimr/FinalBlit"
// "_MainTex" is not declared: the blit sets it as a global.
pass "FinalBlit"
  cull off
  zwrite off
  ztest always
  keywords _LINEAR_TO_SRGB_CONVERSION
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
    vec4 c = texture(_MainTex, uv);
#ifdef _LINEAR_TO_SRGB_CONVERSION
    c.rgb = mix(c.rgb * 12.92, 1.055 * pow(c.rgb, vec3(1.0 / 2.4)) - 0.055, step(vec3(0.0031308), c.rgb));
#endif
    fragColor = vec4(c.rgb, 1.0);
}
  end
end
