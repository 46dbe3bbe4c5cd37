shader "QzSRP/Sky/GradientSkybox"
queue 1000
properties
  _MainTex texture white
  _Stretch float 16
  _Exposure float 1
  _SunColor color 0.51 0.32 0.03 1
  _SunOffset float 0
  _BlendFactor float 0
end
pass "Sky"
  cull off
  zwrite off
  ztest lequal
  keywords SUN_ON BLEND_ON
  vertex
out vec3 dir;
void main()
{
    dir = vx_Position;
    vec4 p = vx_MatrixVP * (vx_ObjectToWorld * vec4(vx_Position, 1.0));
    // At the far plane: the sky shows only where nothing was drawn.
    gl_Position = p.xyww;
}
  end
  fragment
in vec3 dir;
uniform sampler2D _MainTex;
uniform sampler2D _BlendTex;
uniform float _Exposure;
uniform float _Stretch;
uniform float _BlendFactor;
uniform vec4 _SunColor;
uniform float _SunOffset;
uniform vec4 _MainLightDirection;
out vec4 c;
void main()
{
    vec3 d = normalize(dir);
    // The gradient runs from the nadir (row 0) to the zenith (last row).
    vec2 uv = vec2(0.5, clamp(d.y * 0.5 + 0.5, 0.0, 1.0));
    vec3 color = texture(_MainTex, uv).rgb;
#ifdef BLEND_ON
    color = mix(color, texture(_BlendTex, uv).rgb, clamp(_BlendFactor, 0.0, 1.0));
#endif
#ifdef SUN_ON
    float s = max(dot(d, normalize(_MainLightDirection.xyz + vec3(0.0, _SunOffset, 0.0))), 0.0);
    color += _SunColor.rgb * pow(s, max(_Stretch, 1.0) * 16.0);
#endif
    c = vec4(color * _Exposure, 1.0);
}
  end
end
