shader "QzSRP/Standard/QzRole_Ghost"
queue 3000
// An afterimage of an actor: one flat colour, brighter toward the silhouette, faded as a whole by "_Alpha".
properties
  _Color color 0.55 0.8 1 1
  _RimColor color 1 1 1 1
  _RimPower float 2
  _Alpha float 1
end
pass "Ghost"
  tag SRPDefaultUnlit
  cull back
  zwrite off
  blend src_alpha one_minus_src_alpha one one_minus_src_alpha
  vertex
out vec3 worldNormal;
out vec3 worldPos;
void main()
{
    vec4 wp = vx_ObjectToWorld * vec4(vx_Position, 1.0);
    worldPos = wp.xyz;
    worldNormal = vx_ObjectToWorldNormal(vx_Normal);
    gl_Position = vx_MatrixVP * wp;
}
  end
  fragment
in vec3 worldNormal;
in vec3 worldPos;
uniform vec4 _Color;
uniform vec4 _RimColor;
uniform float _RimPower;
uniform float _Alpha;
uniform vec4 _WorldSpaceCameraPos;
out vec4 fragColor;
void main()
{
    float rim = 0.0;
    float len = length(worldNormal);
    if (len > 0.0001)
    {
        vec3 view = normalize(_WorldSpaceCameraPos.xyz - worldPos);
        rim = pow(1.0 - clamp(abs(dot(worldNormal / len, view)), 0.0, 1.0), max(_RimPower, 0.0001));
    }
    vec3 rgb = mix(_Color.rgb, _RimColor.rgb, rim * _RimColor.a);
    fragColor = vec4(rgb, clamp(_Color.a * _Alpha, 0.0, 1.0));
}
  end
end
