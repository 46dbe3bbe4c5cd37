shader "Corvane/Editor/GridOutline"
queue 3001
pass "GridOutline"
  tag SRPDefaultUnlit
  zwrite off
  vertex
void main()
{
    gl_Position = vx_MatrixVP * (vx_ObjectToWorld * vec4(vx_Position, 1.0));
}
  end
  fragment
out vec4 fragColor;
void main()
{
    fragColor = vec4(0.1, 0.1, 0.1, 1.0);
}
  end
end
