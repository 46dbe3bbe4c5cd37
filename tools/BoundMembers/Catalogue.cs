using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Vexa.Tools.BoundMembers;

/// <summary>
/// Reads the list of registered members that the binding generator writes into an assembly (the constant
/// <c>List</c> of its <c>...LuaBinderMembers</c> class), from the assembly's metadata alone: nothing is loaded or run.
/// </summary>
public static class Catalogue
{
    /// <summary>The members an assembly's binder registers, in registration order, each (class, name) once.</summary>
    public static List<BoundMember> Read(string assemblyPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(assemblyPath);
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        if (!pe.HasMetadata)
            throw new InvalidDataException($"{assemblyPath} holds no .NET metadata");
        var md = pe.GetMetadataReader();
        foreach (var handle in md.TypeDefinitions)
        {
            var type = md.GetTypeDefinition(handle);
            if (!md.GetString(type.Name).EndsWith("LuaBinderMembers", StringComparison.Ordinal))
                continue;
            foreach (var fieldHandle in type.GetFields())
            {
                var field = md.GetFieldDefinition(fieldHandle);
                if (md.GetString(field.Name) != "List" || field.GetDefaultValue().IsNil)
                    continue;
                var constant = md.GetConstant(field.GetDefaultValue());
                if (constant.TypeCode != ConstantTypeCode.String)
                    continue;
                return Parse(md.GetBlobReader(constant.Value).ReadUTF16(md.GetBlobReader(constant.Value).Length));
            }
        }
        throw new InvalidDataException($"{assemblyPath} has no list of bound members (was it built with the binding generator?)");
    }

    /// <summary>Lines of "class TAB S|I TAB name"; a property's getter and setter count as one member.</summary>
    public static List<BoundMember> Parse(string list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var members = new List<BoundMember>();
        var seen = new HashSet<(string, string)>();
        foreach (var line in list.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split('\t');
            if (parts.Length != 3 || parts[1] is not ("S" or "I"))
                throw new InvalidDataException($"not a bound member: {line}");
            if (seen.Add((parts[0], parts[2])))
                members.Add(new BoundMember(parts[0], parts[2], parts[1] == "S"));
        }
        return members;
    }
}
