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
end
pass "Forward"
  tag Forward
  keywords _ADDITIONAL_LIGHTS _ALPHATEST_ON _OFF_ALPHA_TEST
  vertex
out vec3 worldPos;
out vec3 worldNormal;
out vec2 uv;
void main()
{
    vec4 wp = vx_ObjectToWorld * vec4(vx_Position, 1.0);
    worldPos = wp.xyz;
    worldNormal = normalize(mat3(transpose(vx_WorldToObject)) * vx_Normal);
    uv = vx_Uv0;
    gl_Position = vx_MatrixVP * wp;
}
  end
  fragment
in vec3 worldPos;
in vec3 worldNormal;
in vec2 uv;
uniform vec4 _SpecColor;
uniform float _Shininess;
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
    vec3 h = normalize(l + v);
    vec3 light = _GlossyEnvironmentColor.rgb + _MainLightColor.rgb * ndl;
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
    fragColor = vec4(albedo.rgb * light + specular, albedo.a);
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
    vec3 n = normalize(mat3(transpose(vx_WorldToObject)) * vx_Normal);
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
