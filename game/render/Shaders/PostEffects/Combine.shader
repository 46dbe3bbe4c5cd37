shader "Hidden/Glimr/PostEffects/Combine"
// Bloom added or screened over the image, then the colour curve (rows 0, 1, 2 of _CurveTex for red, green, blue),
// saturation and the vignette, each under its keyword.
pass "Combine"
  cull off
  zwrite off
  ztest always
  keywords _BLOOM_ADD _BLOOM_SCREEN _COLOR_CURVE _SATURATION _VIGNETTE_INTENSITY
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
uniform sampler2D _BloomTex;
uniform float _BloomIntensity;
uniform sampler2D _CurveTex;
uniform float _Saturation;
uniform float _VignetteIntensity;
out vec4 c;
float curve(float v, float row)
{
    // Texel x holds the value at x / 256: sample the texel centre of the value.
    return texture(_CurveTex, vec2(clamp(v, 0.0, 255.0 / 256.0) + 0.5 / 256.0, row)).r;
}
void main()
{
    vec4 color = texture(_MainTex, uv);
#if defined(_BLOOM_ADD)
    color.rgb += texture(_BloomTex, uv).rgb * _BloomIntensity;
#elif defined(_BLOOM_SCREEN)
    color.rgb = vec3(1.0) - (vec3(1.0) - color.rgb) * (vec3(1.0) - clamp(texture(_BloomTex, uv).rgb * _BloomIntensity, 0.0, 1.0));
#endif
#ifdef _COLOR_CURVE
    color.rgb = clamp(color.rgb, 0.0, 1.0);
    color.rgb = vec3(curve(color.r, 0.125), curve(color.g, 0.375), curve(color.b, 0.625));
#endif
#ifdef _SATURATION
    float luma = dot(color.rgb, vec3(0.2126, 0.7152, 0.0722));
    color.rgb = mix(vec3(luma), color.rgb, _Saturation);
#endif
#ifdef _VIGNETTE_INTENSITY
    vec2 d = uv - 0.5;
    color.rgb *= clamp(1.0 - dot(d, d) * 4.0 * _VignetteIntensity, 0.0, 1.0);
#endif
    c = color;
}
  end
end
