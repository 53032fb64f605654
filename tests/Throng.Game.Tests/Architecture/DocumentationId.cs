/*
 * Turns a reflected member into its documentation identifier in two steps: Declared reduces it to
 * the open, declared form and swaps property accessors for their property, then Of writes prefix,
 * owner, name and parameters. The list check looks entries up through OfMembers and the scan calls
 * Of on members found in code, so an entry matches when it is spelt as it is written here.
 */
using System.Reflection;

namespace Throng.Game.Tests.Architecture;

/// <summary>
/// The identifier the compiler gives a member in documentation files, which is also how the
/// banned-symbol list names members: <c>P:System.DateTime.Now</c>, <c>M:System.Random.#ctor</c>.
/// </summary>
internal static class DocumentationId
{
    private const BindingFlags Everything = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>The identifier of a member as declared; a call through a property accessor is named by its property.</summary>
    public static string Of(MemberInfo member)
    {
        member = Declared(member);
        return member switch
        {
            Type type => "T:" + Name(type),
            PropertyInfo property => $"P:{Name(property.DeclaringType!)}.{property.Name}",
            FieldInfo field => $"F:{Name(field.DeclaringType!)}.{field.Name}",
            EventInfo handler => $"E:{Name(handler.DeclaringType!)}.{handler.Name}",
            MethodBase method => $"M:{Name(method.DeclaringType!)}.{MethodName(method)}{Parameters(method)}",
            _ => throw new ArgumentException($"no identifier for {member}", nameof(member)),
        };
    }

    /// <summary>Every identifier the members of <paramref name="type"/> have, the type's own first.</summary>
    public static IEnumerable<string> OfMembers(Type type)
    {
        yield return Of(type);
        foreach (var member in type.GetMembers(Everything))
        {
            if (member is not Type)
            {
                yield return Of(member);
            }
        }
    }

    private static MemberInfo Declared(MemberInfo member)
    {
        // A generic method with its arguments filled in, such as M<int>, goes back to its
        // definition, so that the name can carry the arity.
        if (member is MethodInfo { IsGenericMethod: true, IsGenericMethodDefinition: false } instance)
        {
            member = instance.GetGenericMethodDefinition();
        }

        // The same token resolved without type arguments gives the member on the open type:
        // get_Result of Task<int> becomes that of Task<TResult>, and the identifier says Task`1.
        if (member.DeclaringType is { IsGenericType: true, IsGenericTypeDefinition: false })
        {
            member = member.Module.ResolveMember(member.MetadataToken)!;
        }

        // Runs after the type has been opened, because the accessors compared below come from the
        // open type. Operators are special names too, but match no property and keep their method
        // name.
        if (member is MethodInfo { IsSpecialName: true } accessor && accessor.DeclaringType is { } owner)
        {
            foreach (var property in owner.GetProperties(Everything))
            {
                if (property.GetMethod == accessor || property.SetMethod == accessor)
                {
                    return property;
                }
            }
        }

        return member is Type { IsGenericType: true, IsGenericTypeDefinition: false } type ? type.GetGenericTypeDefinition() : member;
    }

    private static string MethodName(MethodBase method) => method switch
    {
        ConstructorInfo { IsStatic: true } => "#cctor",
        ConstructorInfo => "#ctor",
        MethodInfo { IsGenericMethodDefinition: true } generic => $"{generic.Name}``{generic.GetGenericArguments().Length}",
        _ => method.Name,
    };

    private static string Parameters(MethodBase method)
    {
        var parameters = method.GetParameters();
        return parameters.Length == 0 ? string.Empty : $"({string.Join(",", parameters.Select(p => ParameterType(p.ParameterType)))})";
    }

    private static string ParameterType(Type type)
    {
        if (type.IsByRef)
        {
            return ParameterType(type.GetElementType()!) + "@";
        }

        if (type.IsArray)
        {
            return ParameterType(type.GetElementType()!) + "[]";
        }

        if (type.IsPointer)
        {
            return ParameterType(type.GetElementType()!) + "*";
        }

        // The first type parameter of a method is written ``0, that of a type `0.
        if (type.IsGenericParameter)
        {
            return (type.DeclaringMethod != null ? "``" : "`") + type.GenericParameterPosition;
        }

        if (type.IsGenericType)
        {
            var name = Name(type.GetGenericTypeDefinition());
            // A plain type nested in a generic one, such as List<T>.Enumerator, reads
            // List`1.Enumerator; cutting at the backtick would lose the nested name.
            if (name.LastIndexOf('`') < name.LastIndexOf('.'))
            {
                return name;
            }

            // List<int> reads System.Collections.Generic.List{System.Int32}: the arity gives way
            // to the arguments in braces.
            return $"{name[..name.LastIndexOf('`')]}{{{string.Join(",", type.GetGenericArguments().Select(ParameterType))}}}";
        }

        return Name(type);
    }

    /// <summary>
    /// Nested types are joined with a dot, where Type.FullName would put '+'.
    /// </summary>
    private static string Name(Type type) => type.IsNested ? $"{Name(type.DeclaringType!)}.{type.Name}" : $"{type.Namespace}.{type.Name}";
}
