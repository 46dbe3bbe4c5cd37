namespace Vexa;

/// <summary>
/// Marks a non-public field as authored data: the JSON mapper and the content serializers read and write it
/// like a public field. Public fields are authored unless marked <see cref="NonSerializedAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class AuthoredFieldAttribute : Attribute
{
}
