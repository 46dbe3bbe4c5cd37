shader "Vexa/Unlit"
queue 2000
properties
  _Color color 1 1 1 1
  _MainTex texture white
end
pass "Unlit"
  vertex
out vec2 uv;
void main()
{
    uv = vx_Uv0;
    gl_Position = vx_MatrixVP * (vx_ObjectToWorld * vec4(vx_Position, 1.0));
}
  end
  fragment
in vec2 uv;
uniform vec4 _Color;
uniform sampler2D _MainTex;
out vec4 fragColor;
void main()
{
    fragColor = texture(_MainTex, uv) * _Color;
}
  end
end
