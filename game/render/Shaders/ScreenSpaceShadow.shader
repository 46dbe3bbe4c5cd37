shader "Hidden/Glimr/ScreenSpaceShadow"
// Darkens the image where the main light's shadow map says the depth-buffer position is hidden from the light.
pass "Resolve"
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
uniform sampler2D _CameraDepthTexture;
uniform sampler2DShadow _MainLightShadowmapTexture;
uniform mat4 _MainLightWorldToShadow[5];
uniform mat4 vexa_MatrixInvVP;
uniform float _ScreenShadowIntensity;
uniform vec4 _CascadeShadowSplitSpheres0;
uniform vec4 _CascadeShadowSplitSpheres1;
uniform vec4 _CascadeShadowSplitSpheres2;
uniform vec4 _CascadeShadowSplitSpheres3;
uniform vec4 _CascadeShadowSplitSphereRadii;
out vec4 c;
void main()
{
    vec4 color = texture(_MainTex, uv);
    float depth = texture(_CameraDepthTexture, uv).r;
    vec4 wp = vexa_MatrixInvVP * vec4(uv * 2.0 - 1.0, depth * 2.0 - 1.0, 1.0);
    wp /= wp.w;
    int cascade = 0;
#ifdef _MAIN_LIGHT_SHADOWS_CASCADE
    vec3 d0 = wp.xyz - _CascadeShadowSplitSpheres0.xyz;
    vec3 d1 = wp.xyz - _CascadeShadowSplitSpheres1.xyz;
    vec3 d2 = wp.xyz - _CascadeShadowSplitSpheres2.xyz;
    vec3 d3 = wp.xyz - _CascadeShadowSplitSpheres3.xyz;
    vec4 inside = vec4(lessThan(vec4(dot(d0, d0), dot(d1, d1), dot(d2, d2), dot(d3, d3)), _CascadeShadowSplitSphereRadii));
    inside.yzw = clamp(inside.yzw - inside.xyz, 0.0, 1.0);
    cascade = int(4.0 - dot(inside, vec4(4.0, 3.0, 2.0, 1.0)));
#endif
    vec4 sc = _MainLightWorldToShadow[cascade] * wp;
    float lit = (sc.z <= 0.0 || sc.z >= 1.0 || depth >= 1.0) ? 1.0 : texture(_MainLightShadowmapTexture, sc.xyz);
    c = vec4(color.rgb * mix(1.0, lit, _ScreenShadowIntensity), color.a);
}
  end
  keywords _MAIN_LIGHT_SHADOWS_CASCADE
end
