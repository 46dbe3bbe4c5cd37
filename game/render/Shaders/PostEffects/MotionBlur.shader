shader "Hidden/Glimr/PostEffects/MotionBlur"
// A radial blur towards the centre: samples along the line to the centre, spread by _fSampleDist, mixed in more
// towards the edges by _fSampleStrength.
pass "MotionBlur"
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
uniform float _fSampleDist;
uniform float _fSampleStrength;
out vec4 c;
const float samples[10] = float[](-0.08, -0.05, -0.03, -0.02, -0.01, 0.01, 0.02, 0.03, 0.05, 0.08);
void main()
{
    vec2 dir = vec2(0.5) - uv;
    float dist = length(dir);
    dir /= max(dist, 0.0001);
    vec4 color = texture(_MainTex, uv);
    vec4 sum = color;
    for (int i = 0; i < 10; i++)
        sum += texture(_MainTex, uv + dir * samples[i] * _fSampleDist);
    sum /= 11.0;
    c = mix(color, sum, clamp(dist * _fSampleStrength, 0.0, 1.0));
}
  end
end
