using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Vexa.Script.Generator;

/// <summary>
/// Writes the Lua glue of every type marked for binding in the compilation (and of the types named by
/// assembly-level bind declarations), and one binder class that registers them all in a fixed order.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class LuaBindGenerator : IIncrementalGenerator
{
    const string BindAttribute = "Vexa.Script.LuaBindAttribute";
    const string BindTypeAttribute = "Vexa.Script.LuaBindTypeAttribute";
    const string HideAttribute = "Vexa.Script.LuaHideAttribute";
    const string NameAttribute = "Vexa.Script.LuaNameAttribute";
    const string BinderAttribute = "Vexa.Script.LuaBinderAttribute";
    internal const string SliceAttribute = "Vexa.Script.LuaSliceAttribute";

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        context.RegisterSourceOutput(context.CompilationProvider, static (spc, compilation) => Execute(spc, compilation));
    }

    sealed class Bound
    {
        public INamedTypeSymbol Type = null!;
        public string LuaName = "";
        public string Module = "";
        public HashSet<string> Exclude = new();
        public string Id = "";
    }

    static void Execute(SourceProductionContext spc, Compilation compilation)
    {
        var bindAttr = compilation.GetTypeByMetadataName(BindAttribute);
        if (bindAttr == null)
            return;
        var bindTypeAttr = compilation.GetTypeByMetadataName(BindTypeAttribute);
        var bound = new Dictionary<INamedTypeSymbol, Bound>(SymbolEqualityComparer.Default);

        foreach (var t in AllTypes(compilation.Assembly.GlobalNamespace))
        {
            var a = t.GetAttributes().FirstOrDefault(x => SymbolEqualityComparer.Default.Equals(x.AttributeClass, bindAttr));
            if (a == null)
                continue;
            Add(bound, t, Named(a, "Name"), Named(a, "Module"), null);
        }
        var proxies = new List<ValueKind>();
        foreach (var a in compilation.Assembly.GetAttributes())
        {
            if (!SymbolEqualityComparer.Default.Equals(a.AttributeClass, bindTypeAttr) || a.ConstructorArguments.Length != 1)
                continue;
            if (a.ConstructorArguments[0].Value is ITypeSymbol listType && ValueKind.Of(listType, compilation).IsListProxy)
            {
                // Host lists handed to the scripts as proxies.
                proxies.Add(ValueKind.Of(listType, compilation));
                continue;
            }
            if (a.ConstructorArguments[0].Value is not INamedTypeSymbol t)
                continue;
            string[]? exclude = null;
            foreach (var na in a.NamedArguments)
            {
                if (na.Key == "Exclude" && !na.Value.IsNull)
                    exclude = na.Value.Values.Select(v => v.Value as string).Where(v => v != null).Select(v => v!).ToArray();
            }
            Add(bound, t, Named(a, "Name"), Named(a, "Module"), exclude);
        }

        string asm = Marshalling.Ident((compilation.AssemblyName ?? "Assembly").Replace(".", ""));
        string binderFull = "Vexa.Script.Generated." + asm + "LuaBinder";
        var binderAttr = compilation.Assembly.GetAttributes().FirstOrDefault(x => x.AttributeClass?.ToDisplayString() == BinderAttribute);
        if (binderAttr != null && binderAttr.ConstructorArguments.Length == 1 && binderAttr.ConstructorArguments[0].Value is string customName)
            binderFull = customName;
        int lastDot = binderFull.LastIndexOf('.');
        string binderNs = lastDot < 0 ? "" : binderFull.Substring(0, lastDot);
        string binderName = binderFull.Substring(lastDot + 1);
        var glue = new GlueNames("global::Vexa.Script.Generated." + asm + "LuaGlue", compilation);
        foreach (var p in proxies)
            glue.Use(p);

        var ordered = Order(bound);
        var registrations = new List<string>();
        var catalogue = new StringBuilder();
        int index = 0;
        foreach (var b in ordered)
        {
            b.Id = "Bind" + (index++) + "_" + Marshalling.Ident(b.Type.Name);
            var writer = new TypeWriter(b.Type, b.LuaName, b.Module, b.Exclude, b.Id, bound.Keys, glue, compilation, bindAttr);
            string? code = writer.Write();
            if (code == null)
                continue;
            spc.AddSource(b.Id + ".g.cs", SourceText.From(code, Encoding.UTF8));
            registrations.Add("global::Vexa.Script.Generated." + b.Id + ".Register(s);");
            string className = (b.Module.Length > 0 ? b.Module + "." : "") + b.LuaName;
            foreach (var (name, isStatic) in writer.Members)
                catalogue.Append(className).Append('\t').Append(isStatic ? 'S' : 'I').Append('\t').Append(name).Append('\n');
        }
        spc.AddSource(asm + "LuaGlue.g.cs", SourceText.From(GlueWriter.Write(asm + "LuaGlue", glue, compilation), Encoding.UTF8));

        var sb = new StringBuilder();
        sb.AppendLine("// <auto-generated/>");
        sb.AppendLine("#pragma warning disable");
        sb.AppendLine("#nullable disable");
        if (binderNs.Length > 0)
            sb.AppendLine("namespace " + binderNs + ";");
        sb.AppendLine();
        sb.AppendLine("/// <summary>Registers every type this assembly binds to Lua, bases before derived types.</summary>");
        sb.AppendLine("public static class " + binderName);
        sb.AppendLine("{");
        sb.AppendLine("    public static void Register(global::Vexa.Script.LuaState s)");
        sb.AppendLine("    {");
        sb.AppendLine("        global::System.ArgumentNullException.ThrowIfNull(s);");
        sb.AppendLine("        global::Vexa.Script.Generated." + asm + "LuaGlue.Register(s);");
        foreach (var r in registrations)
            sb.AppendLine("        " + r);
        sb.AppendLine("    }");
        sb.AppendLine("}");
        spc.AddSource(binderName + ".g.cs", SourceText.From(sb.ToString(), Encoding.UTF8));

        // What the binder registers, readable from the built assembly's metadata by tools (a constant needs no loading).
        var members = new StringBuilder();
        members.AppendLine("// <auto-generated/>");
        if (binderNs.Length > 0)
            members.AppendLine("namespace " + binderNs + ";");
        members.AppendLine();
        members.AppendLine("/// <summary>Every member " + binderName + " registers, one line each: the class as scripts name it, S (through the class) or I (through an object), the member's Lua name.</summary>");
        members.AppendLine("public static class " + binderName + "Members");
        members.AppendLine("{");
        members.AppendLine("    public const string List = " + Microsoft.CodeAnalysis.CSharp.SymbolDisplay.FormatLiteral(catalogue.ToString(), true) + ";");
        members.AppendLine("}");
        spc.AddSource(binderName + "Members.g.cs", SourceText.From(members.ToString(), Encoding.UTF8));
    }

    static string? Named(AttributeData a, string name)
    {
        foreach (var na in a.NamedArguments)
        {
            if (na.Key == name)
                return na.Value.Value as string;
        }
        return null;
    }

    static void Add(Dictionary<INamedTypeSymbol, Bound> bound, INamedTypeSymbol t, string? name, string? module, string[]? exclude)
    {
        if (t.IsUnboundGenericType || t.TypeParameters.Length > 0 && t.TypeArguments.Any(a => a is ITypeParameterSymbol))
            return;
        string defaultModule;
        if (t.ContainingType != null)
        {
            var chain = new List<string>();
            for (var c = t.ContainingType; c != null; c = c.ContainingType)
                chain.Insert(0, c.Name);
            string ns = t.ContainingNamespace == null || t.ContainingNamespace.IsGlobalNamespace ? "" : t.ContainingNamespace.ToDisplayString();
            defaultModule = (ns.Length > 0 ? ns + "." : "") + string.Join(".", chain);
        }
        else
            defaultModule = t.ContainingNamespace == null || t.ContainingNamespace.IsGlobalNamespace ? "" : t.ContainingNamespace.ToDisplayString();
        bound[t] = new Bound
        {
            Type = t,
            LuaName = string.IsNullOrEmpty(name) ? DefaultName(t) : name!,
            Module = module ?? defaultModule,
            Exclude = new HashSet<string>(exclude ?? new string[0]),
        };
    }

    // A closed generic type is named after its arguments too: UIEvent<float> is "UIEvent_Single".
    static string DefaultName(INamedTypeSymbol t)
        => t.TypeArguments.Length == 0 ? t.Name : t.Name + "_" + string.Join("_", t.TypeArguments.Select(a => Marshalling.Ident(a.Name)));

    static IEnumerable<INamedTypeSymbol> AllTypes(INamespaceSymbol ns)
    {
        foreach (var t in ns.GetTypeMembers())
        {
            foreach (var x in WithNested(t))
                yield return x;
        }
        foreach (var child in ns.GetNamespaceMembers())
        {
            foreach (var t in AllTypes(child))
                yield return t;
        }
    }

    static IEnumerable<INamedTypeSymbol> WithNested(INamedTypeSymbol t)
    {
        yield return t;
        foreach (var n in t.GetTypeMembers())
        {
            foreach (var x in WithNested(n))
                yield return x;
        }
    }

    // Bases and containing types first, then by full name: the registration order is fixed.
    static List<Bound> Order(Dictionary<INamedTypeSymbol, Bound> bound)
    {
        var result = new List<Bound>();
        var done = new HashSet<INamedTypeSymbol>(SymbolEqualityComparer.Default);
        foreach (var b in bound.Values.OrderBy(x => x.Type.ToDisplayString(), System.StringComparer.Ordinal))
            Visit(b.Type, bound, done, result);
        return result;
    }

    static void Visit(INamedTypeSymbol t, Dictionary<INamedTypeSymbol, Bound> bound, HashSet<INamedTypeSymbol> done, List<Bound> result)
    {
        if (!bound.ContainsKey(t) || !done.Add(t))
            return;
        for (var b = t.BaseType; b != null; b = b.BaseType)
            Visit(b, bound, done, result);
        if (t.ContainingType != null)
            Visit(t.ContainingType, bound, done, result);
        result.Add(bound[t]);
    }

    internal static bool HasLuaName(ISymbol s) => s.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == NameAttribute);

    internal static bool IsHidden(ISymbol s) => s.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == HideAttribute);

    internal static string LuaNameOf(ISymbol s)
    {
        var a = s.GetAttributes().FirstOrDefault(x => x.AttributeClass?.ToDisplayString() == NameAttribute);
        if (a != null && a.ConstructorArguments.Length == 1 && a.ConstructorArguments[0].Value is string n)
            return n;
        return s.Name;
    }
}
