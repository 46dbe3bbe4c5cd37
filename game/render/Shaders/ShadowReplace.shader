shader "Hidden/Glimr/ShadowReplace"
// What the shadow projector's light camera draws its casters with: their silhouette in white.
pass "Silhouette"
  cull off
  vertex
void main()
{
    gl_Position = vx_MatrixVP * (vx_ObjectToWorld * vec4(vx_Position, 1.0));
}
  end
  fragment
out vec4 c;
void main()
{
    c = vec4(1.0);
}
  end
end
