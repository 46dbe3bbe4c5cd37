shader "Vexa/Particle"
queue 3000
// Camera-facing quads expanded in view space: each vertex carries its particle's centre, and either its turned
// corner (billboards), or with tangent.w = 2 its corner across and along the velocity (stretched billboards), or
// with tangent.w = 3 its side of a ribbon whose direction at that point is the normal (trails and lines).
// Soft edges: with _InvFade above 0, fragments fade where they come near the scene depth of _CameraDepthTexture;
// without a depth map the default white texture reads as the far plane and nothing fades.
properties
  _TintColor color 1 1 1 1
  _MainTex texture white
  _InvFade float 1
end
pass "Particle"
  cull off
  zwrite off
  ztest lequal
  blend src_alpha one_minus_src_alpha one one_minus_src_alpha
  vertex
out vec2 uv;
out vec4 color;
out float viewDepth;
void main()
{
    vec4 c = vx_MatrixV * (vx_ObjectToWorld * vec4(vx_Position, 1.0));
    if (vx_Tangent.w > 2.5)
    {
        vec3 along = (vx_MatrixV * (vx_ObjectToWorld * vec4(vx_Normal, 0.0))).xyz;
        vec2 dir = length(along.xy) > 1e-6 ? normalize(along.xy) : vec2(0.0, 1.0);
        c.xy += vec2(-dir.y, dir.x) * (vx_Tangent.x * vx_Tangent.z);
    }
    else if (vx_Tangent.w > 1.5)
    {
        vec3 along = (vx_MatrixV * (vx_ObjectToWorld * vec4(vx_Normal, 0.0))).xyz;
        float len = length(vx_Normal);
        vec2 dir = length(along.xy) > 1e-5 ? normalize(along.xy) : vec2(0.0, 1.0);
        vec2 side = vec2(-dir.y, dir.x);
        c.xy += side * (vx_Tangent.x * vx_Tangent.z) + dir * (vx_Tangent.y * 0.5 * len);
    }
    else
        c.xy += vx_Uv1;
    uv = vx_Uv0;
    color = vx_Color;
    viewDepth = c.z;
    gl_Position = vx_MatrixP * c;
}
  end
  fragment
in vec2 uv;
in vec4 color;
in float viewDepth;
uniform vec4 _TintColor;
uniform sampler2D _MainTex;
uniform sampler2D _CameraDepthTexture;
uniform float _InvFade;
out vec4 fragColor;
void main()
{
    vec4 col = texture(_MainTex, uv) * _TintColor * color;
    if (_InvFade > 0.0)
    {
        vec2 screen = gl_FragCoord.xy / vec2(textureSize(_CameraDepthTexture, 0));
        float ndc = texture(_CameraDepthTexture, screen).r * 2.0 - 1.0;
        // Eye depth back from the projection: clip.z = A z + B, clip.w = C z + D.
        float A = vx_MatrixP[2][2], B = vx_MatrixP[3][2], C = vx_MatrixP[2][3], D = vx_MatrixP[3][3];
        float sceneDepth = (B - ndc * D) / (ndc * C - A);
        col.a *= clamp((sceneDepth - viewDepth) * _InvFade, 0.0, 1.0);
    }
    fragColor = col;
}
  end
end
