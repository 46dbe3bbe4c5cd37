shader "QzSRP/Scene/Water"
queue 2000
properties
  _BaseColor color 0.1 0.3 0.4 1
  _Reflectivity float 0.6
end
pass "Forward"
  tag Forward
  keywords ENABLE_VERTICAL_FOG
  vertex
out vec3 worldPos;
void main()
{
    vec4 wp = vx_ObjectToWorld * vec4(vx_Position, 1.0);
    worldPos = wp.xyz;
    gl_Position = vx_MatrixVP * wp;
}
  end
  fragment
in vec3 worldPos;
uniform vec4 _BaseColor;
uniform float _Reflectivity;
uniform vec4 _ScreenParams;
uniform sampler2D _WaterRefelctionTexture;
uniform vec4 _VerticalFogColor;
uniform vec4 _VerticalFogParam;
out vec4 c;
void main()
{
    // The mirrored view lines up with this one on screen: the reflection is read at this pixel's screen position.
    vec2 suv = gl_FragCoord.xy / _ScreenParams.xy;
    vec3 r = texture(_WaterRefelctionTexture, suv).rgb;
    vec3 color = mix(_BaseColor.rgb, r, _Reflectivity);
#ifdef ENABLE_VERTICAL_FOG
    float span = max(_VerticalFogParam.y - _VerticalFogParam.z, 0.0001);
    color = mix(color, _VerticalFogColor.rgb, clamp((_VerticalFogParam.y - worldPos.y) / span, 0.0, 1.0) * clamp(_VerticalFogParam.x, 0.0, 1.0));
#endif
    c = vec4(color, 1.0);
}
  end
end
