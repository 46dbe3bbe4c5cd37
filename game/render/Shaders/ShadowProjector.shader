shader "QzSRP/Effect/ShadowProjector"
// Multiplies what it is thrown onto by the shadow colour where the light camera's texture (red) says the caster is,
// fading towards the edges of the projector's box.
queue 2450
properties
  _ShadowTex texture black
  _ShadowColor color 0.35 0.35 0.35 1
end
pass "Projector"
  cull off
  zwrite off
  ztest lequal
  blend dst_color zero
  vertex
uniform mat4 vx_Projector;
out vec4 projected;
void main()
{
    vec4 wp = vx_ObjectToWorld * vec4(vx_Position, 1.0);
    projected = vx_Projector * wp;
    gl_Position = vx_MatrixVP * wp;
}
  end
  fragment
in vec4 projected;
uniform sampler2D _ShadowTex;
uniform vec4 _ShadowColor;
out vec4 c;
void main()
{
    vec3 p = projected.xyz / projected.w;
    vec2 uv = p.xy * 0.5 + 0.5;
    float inside = step(0.0, uv.x) * step(uv.x, 1.0) * step(0.0, uv.y) * step(uv.y, 1.0) * step(-1.0, p.z) * step(p.z, 1.0);
    vec2 edge = min(uv, 1.0 - uv);
    float fade = clamp(min(edge.x, edge.y) * 20.0, 0.0, 1.0);
    float shadow = texture(_ShadowTex, uv).r * inside * fade;
    c = vec4(mix(vec3(1.0), _ShadowColor.rgb, shadow), 1.0);
}
  end
end
