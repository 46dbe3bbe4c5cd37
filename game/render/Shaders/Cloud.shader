shader "QzSRP/Sky/Cloud"
queue 3000
properties
  _MainTex texture white
  _TexTiling float 1
  _AlphaSaturation float 1.5
  _RotateSpeed float 0.5
  _SkyColor color 1 1 1 1
end
pass "Cloud"
  tag SRPDefaultUnlit
  cull off
  zwrite off
  blend src_alpha one_minus_src_alpha
  keywords LIGHT_COLOR
  vertex
out vec2 uv;
out vec3 dir;
uniform float _TexTiling;
uniform vec4 _WorldSpaceCameraPos;
void main()
{
    uv = vx_Uv0 * _TexTiling;
    dir = normalize(vx_Position);
    vec4 p = vx_MatrixVP * vec4(vx_Position + _WorldSpaceCameraPos.xyz, 1.0);
    gl_Position = p.xyww;
}
  end
  fragment
in vec2 uv;
in vec3 dir;
uniform sampler2D _MainTex;
uniform float _AlphaSaturation;
uniform vec4 _SkyColor;
uniform vec4 _LightColor;
uniform vec4 _LightDir;
uniform float _LightStrength;
out vec4 c;
void main()
{
    vec4 t = texture(_MainTex, uv);
    vec3 color = t.rgb * _SkyColor.rgb;
#ifdef LIGHT_COLOR
    color = mix(color, _LightColor.rgb, _LightStrength * max(dot(dir, normalize(_LightDir.xyz)), 0.0));
#endif
    c = vec4(color, clamp(t.a * _AlphaSaturation, 0.0, 1.0) * clamp(dir.y * 4.0, 0.0, 1.0));
}
  end
end
