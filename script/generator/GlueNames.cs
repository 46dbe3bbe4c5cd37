/*
 * Hands out identifiers for the helpers that generated Lua glue calls, and remembers which types
 * need one. Each table pairs a dictionary, keyed by fully qualified type name, with a list of
 * kinds in first-use order, and the two must grow together. Marshalling asks for reader names
 * while it composes snippets, and asking is what registers the type. LuaBindGenerator therefore
 * passes this object to GlueWriter only after the type writers have run, since a name requested
 * later could lack its code.
 */
using System.Collections.Generic;
using System.Text;

namespace Vexa.Script.Generator;

/// <summary>
/// The per-assembly helper class of the generated glue: delegate adapters, colour readers and list proxies,
/// each written once however many members use them.
/// </summary>
internal sealed class GlueNames
{
    readonly Dictionary<string, string> delegates = new();
    readonly Dictionary<string, string> colors = new();
    readonly Dictionary<string, string> lists = new();
    readonly List<ValueKind> delegateKinds = new();
    readonly List<ValueKind> colorKinds = new();
    readonly List<ValueKind> listKinds = new();
    readonly Microsoft.CodeAnalysis.Compilation compilation;

    public GlueNames(string glue, Microsoft.CodeAnalysis.Compilation compilation)
    {
        Glue = glue;
        this.compilation = compilation;
    }

    public string Glue { get; }

    public IReadOnlyList<ValueKind> DelegateKinds => delegateKinds;

    public IReadOnlyList<ValueKind> ColorKinds => colorKinds;

    public IReadOnlyList<ValueKind> ListKinds => listKinds;

    public string DelegateId(ValueKind v)
    {
        if (!delegates.TryGetValue(v.Name, out var id))
        {
            // The count before insertion keeps identifiers apart when two namespaces hold types of
            // the same simple name: the first Changed becomes D0_Changed, the second D1_Changed.
            id = "D" + delegates.Count + "_" + Marshalling.Ident(v.Type.Name);
            delegates[v.Name] = id;
            delegateKinds.Add(v);
        }
        return id;
    }

    public string DelegateReader(ValueKind v) => "ToDelegate_" + DelegateId(v);

    public string DelegateCreator(ValueKind v) => "Create_" + DelegateId(v);

    public string ColorReader(ValueKind v)
    {
        if (!colors.TryGetValue(v.Name, out var id))
        {
            id = "ReadColor" + colors.Count + "_" + Marshalling.Ident(v.Type.Name);
            colors[v.Name] = id;
            colorKinds.Add(v);
        }
        return id;
    }

    /// <summary>Notes every type a member uses, so that the glue has its adapter or proxy.</summary>
    public void Use(ValueKind v)
    {
        switch (v.Kind)
        {
            case Kind.Delegate:
                DelegateId(v);
                break;
            case Kind.Color:
                ColorReader(v);
                break;
            case Kind.Nullable:
                Use(v.Inner!);
                break;
            case Kind.Class when v.IsListProxy || v.IsMapProxy:
                if (!lists.ContainsKey(v.Name))
                {
                    var element = ValueKind.Of(v.ElementType!, compilation);
                    // An element that cannot cross to Lua leaves the list unregistered, and ListId
                    // then throws KeyNotFoundException for it.
                    if (element.Kind == Kind.Unsupported || element.Kind == Kind.ByteSpan || element.Kind == Kind.Void)
                        break;
                    // Lists and maps share one counter, and the outer type is entered before its
                    // element is visited: a List of Dictionary<string, int> gives
                    // List0_Dictionary, then Map1_Int32.
                    lists[v.Name] = (v.IsMapProxy ? "Map" : "List") + lists.Count + "_" + Marshalling.Ident(v.ElementType!.Name);
                    listKinds.Add(v);
                    Use(element);
                }
                break;
        }
    }

    public string ListId(ValueKind v) => lists[v.Name];

    public static void Line(StringBuilder sb, int indent, string text)
    {
        sb.Append(' ', indent * 4).AppendLine(text);
    }
}
