namespace Game.Tests.Core;

/// <summary>Shader sources for tests that need a material's properties but not what it draws.</summary>
public static class TestShaders
{
    /// <summary>One pass "P" that colours white, declaring the given property lines (e.g. "_Color color 1 1 1 1").</summary>
    public static string Plain(string name, params string[] properties)
    {
        var block = properties.Length == 0
            ? string.Empty
            : "properties\n" + string.Concat(properties.Select(p => "  " + p + "\n")) + "end\n";
        return $$"""
            shader "{{name}}"
            {{block}}pass "P"
              vertex
            void main() { gl_Position = vec4(0.0); }
              end
              fragment
            out vec4 c;
            void main() { c = vec4(1.0); }
              end
            end
            """;
    }
}
