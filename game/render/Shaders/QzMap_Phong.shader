shader "QzSRP/Standard/QzMap_Phong"
queue 2000
lod 300
properties
  _BaseColor color 1 1 1 1
  _MainTex texture white
  _SpecColor color 0.2 0.2 0.2 1
  _Shininess float 24
  _Cutoff float 0.5
end
common
uniform vec4 _BaseColor;
uniform sampler2D _MainTex;
uniform float _Cutoff;
uniform vec4 _MainLightDirection;
uniform vec4 _MainLightColor;
uniform vec4 _GlossyEnvironmentColor;
uniform vec4 _WorldSpaceCameraPos;
uniform vec4 _AdditionalLightsCount;
uniform vec4 _AdditionalLightsColor[32];
uniform vec4 _AdditionalLightsPosition[32];
uniform vec4 _AdditionalLightsAttenuation[32];
uniform vec4 _VerticalFogColor;
uniform vec4 _VerticalFogParam;

// Height fog: full density below the end height, none above the start height.
vec3 applyVerticalFog(vec3 color, vec3 worldPos)
{
#ifdef ENABLE_VERTICAL_FOG
    float span = max(_VerticalFogParam.y - _VerticalFogParam.z, 0.0001);
    float f = clamp((_VerticalFogParam.y - worldPos.y) / span, 0.0, 1.0) * clamp(_VerticalFogParam.x, 0.0, 1.0);
    color = mix(color, _VerticalFogColor.rgb, f);
#endif
    return color;
}
end
pass "Forward"
  tag Forward
  keywords _ADDITIONAL_LIGHTS _ALPHATEST_ON _OFF_ALPHA_TEST _MAIN_LIGHT_SHADOWS _MAIN_LIGHT_SHADOWS_CASCADE _SHADOWS_SOFT LIGHTMAP_ON ENABLE_VERTICAL_FOG
  vertex
out vec3 worldPos;
out vec3 worldNormal;
out vec2 uv;
out vec2 lightmapUv;
out vec3 ambient;
#ifdef INSTANCING_ON
// Per-instance baked data: lightmap scale and offset from the batch's constant buffer, probes from its property block.
layout(std140) uniform InstancingPerDraw { vec4 vexa_LightmapST[1024]; };
uniform vec4 vexa_SHAr[128];
uniform vec4 vexa_SHAg[128];
uniform vec4 vexa_SHAb[128];
uniform vec4 vexa_SHBr[128];
uniform vec4 vexa_SHBg[128];
uniform vec4 vexa_SHBb[128];
uniform vec4 vexa_SHC[128];
#else
uniform vec4 vexa_LightmapScaleOffset;
#endif
void main()
{
    vec4 wp = vx_ObjectToWorld * vec4(vx_Position, 1.0);
    worldPos = wp.xyz;
    worldNormal = normalize(vx_ObjectToWorldNormal(vx_Normal));
    uv = vx_Uv0;
    ambient = _GlossyEnvironmentColor.rgb;
#ifdef INSTANCING_ON
    int id = gl_InstanceID;
    vec4 st = vexa_LightmapST[min(id, 1023)];
    int p = min(id, 127);
    vec4 shc = vexa_SHC[p];
    // Instances of a scene without light probes keep the scene ambient, as every other renderer.
    if (shc.a > 0.5)
    {
        vec4 n4 = vec4(worldNormal, 1.0);
        vec4 q = n4.xyzz * n4.yzzx;
        vec3 sh = vec3(dot(vexa_SHAr[p], n4), dot(vexa_SHAg[p], n4), dot(vexa_SHAb[p], n4))
            + vec3(dot(vexa_SHBr[p], q), dot(vexa_SHBg[p], q), dot(vexa_SHBb[p], q))
            + shc.rgb * (n4.x * n4.x - n4.y * n4.y);
        ambient = max(sh, vec3(0.0));
    }
#else
    vec4 st = vexa_LightmapScaleOffset;
#endif
    lightmapUv = vx_Uv1 * st.xy + st.zw;
    gl_Position = vx_MatrixVP * wp;
}
  end
  fragment
in vec3 worldPos;
in vec3 worldNormal;
in vec2 uv;
in vec2 lightmapUv;
in vec3 ambient;
uniform vec4 _SpecColor;
uniform float _Shininess;
#ifdef LIGHTMAP_ON
uniform sampler2D vexa_Lightmap;
#endif
#ifdef _MAIN_LIGHT_SHADOWS
uniform sampler2DShadow _MainLightShadowmapTexture;
uniform mat4 _MainLightWorldToShadow[5];
uniform vec4 _MainLightShadowParams;
uniform vec4 _MainLightShadowmapSize;
uniform vec4 _CascadeShadowSplitSpheres0;
uniform vec4 _CascadeShadowSplitSpheres1;
uniform vec4 _CascadeShadowSplitSpheres2;
uniform vec4 _CascadeShadowSplitSpheres3;
uniform vec4 _CascadeShadowSplitSphereRadii;

int cascadeIndex(vec3 wp)
{
    vec3 d0 = wp - _CascadeShadowSplitSpheres0.xyz;
    vec3 d1 = wp - _CascadeShadowSplitSpheres1.xyz;
    vec3 d2 = wp - _CascadeShadowSplitSpheres2.xyz;
    vec3 d3 = wp - _CascadeShadowSplitSpheres3.xyz;
    vec4 dist = vec4(dot(d0, d0), dot(d1, d1), dot(d2, d2), dot(d3, d3));
    vec4 inside = vec4(lessThan(dist, _CascadeShadowSplitSphereRadii));
    inside.yzw = clamp(inside.yzw - inside.xyz, 0.0, 1.0);
    return int(4.0 - dot(inside, vec4(4.0, 3.0, 2.0, 1.0)));
}

float mainLightShadow(vec3 wp)
{
    int c = 0;
#ifdef _MAIN_LIGHT_SHADOWS_CASCADE
    c = cascadeIndex(wp);
#endif
    vec4 sc = _MainLightWorldToShadow[c] * vec4(wp, 1.0);
    if (sc.z <= 0.0 || sc.z >= 1.0)
        return 1.0;
#ifdef _SHADOWS_SOFT
    vec2 t = _MainLightShadowmapSize.xy * 0.5;
    float a = 0.25 * (texture(_MainLightShadowmapTexture, vec3(sc.xy + vec2(-t.x, -t.y), sc.z))
        + texture(_MainLightShadowmapTexture, vec3(sc.xy + vec2(t.x, -t.y), sc.z))
        + texture(_MainLightShadowmapTexture, vec3(sc.xy + vec2(-t.x, t.y), sc.z))
        + texture(_MainLightShadowmapTexture, vec3(sc.xy + vec2(t.x, t.y), sc.z)));
#else
    float a = texture(_MainLightShadowmapTexture, sc.xyz);
#endif
    return mix(1.0, a, _MainLightShadowParams.x);
}
#endif
out vec4 fragColor;
void main()
{
    vec4 albedo = texture(_MainTex, uv) * _BaseColor;
#if defined(_ALPHATEST_ON) && !defined(_OFF_ALPHA_TEST)
    if (albedo.a < _Cutoff) discard;
#endif
    vec3 n = normalize(worldNormal);
    vec3 v = normalize(_WorldSpaceCameraPos.xyz - worldPos);
    vec3 l = _MainLightDirection.xyz;
    float ndl = max(dot(n, l), 0.0);
#ifdef _MAIN_LIGHT_SHADOWS
    ndl *= mainLightShadow(worldPos);
#endif
    vec3 h = normalize(l + v);
#ifdef LIGHTMAP_ON
    vec3 light = texture(vexa_Lightmap, lightmapUv).rgb + _MainLightColor.rgb * ndl;
#else
    vec3 light = ambient + _MainLightColor.rgb * ndl;
#endif
    vec3 specular = _SpecColor.rgb * _MainLightColor.rgb * pow(max(dot(n, h), 0.0), _Shininess) * step(0.0001, ndl);
#ifdef _ADDITIONAL_LIGHTS
    int count = int(_AdditionalLightsCount.x);
    for (int i = 0; i < count; i++)
    {
        vec4 p = _AdditionalLightsPosition[i];
        vec3 d = p.xyz - worldPos * p.w;
        float dist = length(d);
        float range = max(_AdditionalLightsAttenuation[i].x, 0.0001);
        float att = p.w > 0.5 ? clamp(1.0 - dist / range, 0.0, 1.0) : 1.0;
        light += _AdditionalLightsColor[i].rgb * max(dot(n, d / max(dist, 0.0001)), 0.0) * att * att;
    }
#endif
    fragColor = vec4(applyVerticalFog(albedo.rgb * light + specular, worldPos), albedo.a);
}
  end
end
pass "ShadowCaster"
  tag ShadowCaster
  colormask 0
  keywords _ALPHATEST_ON
  vertex
uniform vec4 _ShadowBias;
uniform vec4 _LightDirection;
out vec2 uv;
void main()
{
    vec3 wp = (vx_ObjectToWorld * vec4(vx_Position, 1.0)).xyz;
    vec3 n = normalize(vx_ObjectToWorldNormal(vx_Normal));
    // Pushed away from the light by the depth bias and into the surface by the normal bias (more where it is lit edge-on).
    float invNdl = 1.0 - clamp(dot(_LightDirection.xyz, n), 0.0, 1.0);
    wp += _LightDirection.xyz * _ShadowBias.x + n * (invNdl * _ShadowBias.y);
    uv = vx_Uv0;
    gl_Position = vx_MatrixVP * vec4(wp, 1.0);
}
  end
  fragment
in vec2 uv;
void main()
{
#ifdef _ALPHATEST_ON
    if ((texture(_MainTex, uv) * _BaseColor).a < _Cutoff) discard;
#endif
}
  end
end
pass "Forward_Mid"
  tag Forward_Mid
  keywords _ALPHATEST_ON _OFF_ALPHA_TEST
  vertex
out vec3 shade;
out vec2 uv;
void main()
{
    vec4 wp = vx_ObjectToWorld * vec4(vx_Position, 1.0);
    vec3 n = normalize(vx_ObjectToWorldNormal(vx_Normal));
    shade = _GlossyEnvironmentColor.rgb + _MainLightColor.rgb * max(dot(n, _MainLightDirection.xyz), 0.0);
    uv = vx_Uv0;
    gl_Position = vx_MatrixVP * wp;
}
  end
  fragment
in vec3 shade;
in vec2 uv;
out vec4 fragColor;
void main()
{
    vec4 albedo = texture(_MainTex, uv) * _BaseColor;
#if defined(_ALPHATEST_ON) && !defined(_OFF_ALPHA_TEST)
    if (albedo.a < _Cutoff) discard;
#endif
    fragColor = vec4(albedo.rgb * shade, albedo.a);
}
  end
end
pass "BaseOnly"
  tag BaseOnly
  vertex
out vec3 shade;
out vec2 uv;
void main()
{
    vec4 wp = vx_ObjectToWorld * vec4(vx_Position, 1.0);
    vec3 n = normalize(vx_ObjectToWorldNormal(vx_Normal));
    shade = _GlossyEnvironmentColor.rgb + _MainLightColor.rgb * max(dot(n, _MainLightDirection.xyz), 0.0);
    uv = vx_Uv0;
    gl_Position = vx_MatrixVP * wp;
}
  end
  fragment
in vec3 shade;
in vec2 uv;
out vec4 fragColor;
void main()
{
    vec4 albedo = texture(_MainTex, uv) * _BaseColor;
    fragColor = vec4(albedo.rgb * shade, albedo.a);
}
  end
end
pass "DepthOnly"
  tag DepthOnly
  colormask 0
  keywords _ALPHATEST_ON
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
void main()
{
#ifdef _ALPHATEST_ON
    if ((texture(_MainTex, uv) * _BaseColor).a < _Cutoff) discard;
#endif
}
  end
end
pass "DepthOnly_Mid"
  tag DepthOnly_Mid
  colormask 0
  keywords _ALPHATEST_ON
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
void main()
{
#ifdef _ALPHATEST_ON
    if ((texture(_MainTex, uv) * _BaseColor).a < _Cutoff) discard;
#endif
}
  end
end
