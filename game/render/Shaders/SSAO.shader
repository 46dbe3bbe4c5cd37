shader "Hidden/Glimr/SSAO"
// Pass 0: occlusion of each pixel from the camera depth, by samples in the hemisphere over its surface; 1 and 2:
// blur across and down; 3: a last smoothing. The result is visibility (1 = open, lower = occluded) in every channel.
// _SSAOParams: intensity, sample radius (world units), size of these targets over the camera's, sample count.
common
uniform vec4 _SSAOParams;
vec4 blur(sampler2D tex, vec2 uv, vec2 dir)
{
    vec2 t = dir / vec2(textureSize(tex, 0));
    return texture(tex, uv) * 0.227027
        + (texture(tex, uv + t * 1.3846154) + texture(tex, uv - t * 1.3846154)) * 0.3162162
        + (texture(tex, uv + t * 3.2307692) + texture(tex, uv - t * 3.2307692)) * 0.0702703;
}
end
pass "Occlusion"
  cull off
  zwrite off
  ztest always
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
uniform sampler2D _CameraDepthTexture;
uniform mat4 _SSAO_MatrixVP;
uniform mat4 _SSAO_MatrixInvVP;
uniform vec4 _SSAO_CameraPosition;
out vec4 c;
vec3 worldAt(vec2 p, float d)
{
    vec4 w = _SSAO_MatrixInvVP * vec4(p * 2.0 - 1.0, d * 2.0 - 1.0, 1.0);
    return w.xyz / w.w;
}
vec3 worldAt(vec2 p)
{
    return worldAt(p, texture(_CameraDepthTexture, p).r);
}
float hash(vec2 p)
{
    return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453);
}
void main()
{
    float depth = texture(_CameraDepthTexture, uv).r;
    if (depth >= 1.0)
    {
        c = vec4(1.0);
        return;
    }
    vec2 texel = 1.0 / vec2(textureSize(_CameraDepthTexture, 0));
    vec3 p = worldAt(uv, depth);
    // The surface slope from the neighbour on the nearer side each way, so edges keep the slope of their own surface.
    vec3 r = worldAt(uv + vec2(texel.x, 0.0)) - p;
    vec3 l = p - worldAt(uv - vec2(texel.x, 0.0));
    vec3 u = worldAt(uv + vec2(0.0, texel.y)) - p;
    vec3 d = p - worldAt(uv - vec2(0.0, texel.y));
    vec3 dx = dot(r, r) < dot(l, l) ? r : l;
    vec3 dy = dot(u, u) < dot(d, d) ? u : d;
    vec3 n = normalize(cross(dx, dy));
    vec3 toCamera = _SSAO_CameraPosition.xyz - p;
    if (dot(n, toCamera) < 0.0)
        n = -n;
    vec3 t = normalize(abs(n.y) < 0.99 ? cross(n, vec3(0.0, 1.0, 0.0)) : cross(n, vec3(1.0, 0.0, 0.0)));
    vec3 b = cross(n, t);
    float radius = max(_SSAOParams.y, 0.0001);
    int count = clamp(int(_SSAOParams.w), 1, 64);
    float spin = hash(gl_FragCoord.xy) * 6.2831853;
    float occluded = 0.0;
    for (int i = 0; i < count; i++)
    {
        float fi = float(i);
        float a = spin + fi * 2.3999632;
        float z = fract(0.5 + fi * 0.618034) * 0.85 + 0.15;
        float s = sqrt(1.0 - z * z);
        float k = (fi + 1.0) / float(count);
        vec3 h = vec3(s * cos(a), s * sin(a), z) * mix(0.2, 1.0, k * k) * radius;
        vec3 q = p + t * h.x + b * h.y + n * h.z;
        vec4 clip = _SSAO_MatrixVP * vec4(q, 1.0);
        vec2 suv = clip.xy / clip.w * 0.5 + 0.5;
        if (suv.x < 0.0 || suv.y < 0.0 || suv.x > 1.0 || suv.y > 1.0)
            continue;
        vec3 scene = worldAt(suv);
        // Occluded when the visible surface there is nearer to the camera than the sample, and close to this pixel.
        float nearer = distance(_SSAO_CameraPosition.xyz, q) - distance(_SSAO_CameraPosition.xyz, scene);
        if (nearer > radius * 0.03)
            occluded += smoothstep(0.0, 1.0, radius * 1.5 / max(distance(scene, p), 0.0001) - 0.5);
    }
    float visibility = 1.0 - clamp(_SSAOParams.x, 0.0, 1.0) * occluded / float(count);
    c = vec4(visibility);
}
  end
end
pass "BlurAcross"
  cull off
  zwrite off
  ztest always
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
out vec4 c;
void main()
{
    c = blur(_MainTex, uv, vec2(1.0, 0.0));
}
  end
end
pass "BlurDown"
  cull off
  zwrite off
  ztest always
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
out vec4 c;
void main()
{
    c = blur(_MainTex, uv, vec2(0.0, 1.0));
}
  end
end
pass "Final"
  cull off
  zwrite off
  ztest always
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
out vec4 c;
void main()
{
    vec2 t = 0.5 / vec2(textureSize(_MainTex, 0));
    c = (texture(_MainTex, uv + vec2(t.x, t.y)) + texture(_MainTex, uv + vec2(-t.x, t.y))
        + texture(_MainTex, uv + vec2(t.x, -t.y)) + texture(_MainTex, uv - t)) * 0.25;
}
  end
end
