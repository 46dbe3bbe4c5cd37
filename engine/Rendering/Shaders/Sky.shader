shader "Vexa/Sky"
queue 1000
properties
  _SkyColor color 0.35 0.55 0.85 1
  _HorizonColor color 0.8 0.85 0.9 1
  _GroundColor color 0.3 0.28 0.25 1
end
pass "Sky"
  cull off
  zwrite off
  ztest lequal
  vertex
out vec3 dir;
void main()
{
    dir = vx_Position;
    vec4 p = vx_MatrixVP * (vx_ObjectToWorld * vec4(vx_Position, 1.0));
    // At the far plane whatever the camera's range.
    gl_Position = p.xyww;
}
  end
  fragment
in vec3 dir;
uniform vec4 _SkyColor;
uniform vec4 _HorizonColor;
uniform vec4 _GroundColor;
out vec4 fragColor;
void main()
{
    float y = normalize(dir).y;
    vec3 c = y >= 0.0 ? mix(_HorizonColor.rgb, _SkyColor.rgb, pow(y, 0.6)) : mix(_HorizonColor.rgb, _GroundColor.rgb, pow(-y, 0.4));
    fragColor = vec4(c, 1.0);
}
  end
end
