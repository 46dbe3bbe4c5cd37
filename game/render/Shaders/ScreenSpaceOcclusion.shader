shader "Hidden/Glimr/ScreenSpaceOcclusion"
// Darkens the camera's image by the occlusion texture towards the occlusion colour, while "_SCREEN_SPACE_OCCLUSION" is on.
pass "Forward"
  cull off
  zwrite off
  ztest always
  keywords _SCREEN_SPACE_OCCLUSION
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
uniform sampler2D _ScreenSpaceOcclusionTexture;
uniform vec4 _ScreenSpaceOcclusionColor;
out vec4 c;
void main()
{
    vec4 color = texture(_MainTex, uv);
#ifdef _SCREEN_SPACE_OCCLUSION
    float visibility = texture(_ScreenSpaceOcclusionTexture, uv).r;
    color.rgb *= mix(_ScreenSpaceOcclusionColor.rgb, vec3(1.0), visibility);
#endif
    c = color;
}
  end
end
