shader "Hidden/Glimr/GenHizMipmap"
// The raster path of the Hi-Z pyramid: "_MainTex" is set by the blit (and as a global).
common
uniform sampler2D _MainTex;
uniform vec4 _MainTexParams;
end
pass "Resample"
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
out vec4 c;
void main()
{
    ivec2 size = textureSize(_MainTex, 0);
    ivec2 src = ivec2(uv * vec2(size));
    c = vec4(texelFetch(_MainTex, clamp(src, ivec2(0), size - 1), 0).r, 0.0, 0.0, 1.0);
}
  end
end
pass "Reduce"
  cull off
  zwrite off
  ztest always
  vertex
void main() { gl_Position = vec4(vx_Position.xy, 0.0, 1.0); }
  end
  fragment
out vec4 c;
void main()
{
    ivec2 s = ivec2(gl_FragCoord.xy) * 2;
    int level = int(_MainTexParams.z);
    float d = max(max(texelFetch(_MainTex, s, level).r, texelFetch(_MainTex, s + ivec2(1, 0), level).r),
                  max(texelFetch(_MainTex, s + ivec2(0, 1), level).r, texelFetch(_MainTex, s + ivec2(1, 1), level).r));
    c = vec4(d, 0.0, 0.0, 1.0);
}
  end
end
pass "Copy"
  cull off
  zwrite off
  ztest always
  vertex
void main() { gl_Position = vec4(vx_Position.xy, 0.0, 1.0); }
  end
  fragment
out vec4 c;
void main()
{
    c = vec4(texelFetch(_MainTex, ivec2(gl_FragCoord.xy), int(_MainTexParams.z)).r, 0.0, 0.0, 1.0);
}
  end
end
