shader "Corvane/Editor/GridCell"
queue 3000
pass "GridCell"
  tag SRPDefaultUnlit
  cull off
  zwrite off
  blend src_alpha one_minus_src_alpha one one_minus_src_alpha
  vertex
out vec4 color;
void main()
{
    color = vx_Color;
    gl_Position = vx_MatrixVP * (vx_ObjectToWorld * vec4(vx_Position, 1.0));
}
  end
  fragment
in vec4 color;
out vec4 fragColor;
void main()
{
    // Cells show their data half see-through over the scene.
    fragColor = vec4(color.rgb, color.a * 0.5);
}
  end
end
