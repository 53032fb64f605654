/*
 * Collects by reflection what a compiled type refers to. Of gathers types from the signatures, and
 * AddMethod goes on into the bodies: InBody gets the metadata tokens from MemberTokens and
 * resolves them to members, which AddMember breaks into types. Add is the one way into the result
 * set and reduces arrays, pointers and constructed generics to plain or open types. Uses applies
 * Of to a whole assembly between two namespaces, while InBodies hands out the members themselves
 * for callers who need more than types.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Throng.Game.Tests.Architecture;

/// <summary>
/// Every type a compiled type names: in its signatures, its attributes and the instructions of
/// its method bodies. Reading the compiled code, not the <c>using</c> lines, also catches fully
/// qualified names, the engine's global usings and types reached only through a call.
/// </summary>
internal static class TypeReferences
{
    /// <summary>
    /// DeclaredOnly leaves inherited members to the base type, so a use is reported against the
    /// type that declares it.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Keyed by the unsigned form of the code: ceq is the bytes FE 01, a negative short in Value,
    /// and the cast makes it 0xFE01, the same key MemberTokens builds.
    /// </summary>
    private static readonly Dictionary<ushort, OpCode> _opCodes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(field => (OpCode)field.GetValue(null)!)
        .ToDictionary(code => (ushort)code.Value);

    /// <summary>The types <paramref name="type"/> itself names (its nested types are types of their own).</summary>
    public static HashSet<Type> Of(Type type)
    {
        var found = new HashSet<Type>();
        Add(found, type.BaseType);
        foreach (var contract in type.GetInterfaces())
        {
            Add(found, contract);
        }

        AddGenericConstraints(found, type.IsGenericTypeDefinition ? type.GetGenericArguments() : []);
        AddAttributes(found, type.GetCustomAttributesData());
        foreach (var field in type.GetFields(Declared))
        {
            Add(found, field.FieldType);
            AddAttributes(found, field.GetCustomAttributesData());
        }

        foreach (var property in type.GetProperties(Declared))
        {
            Add(found, property.PropertyType);
        }

        foreach (var method in type.GetMethods(Declared))
        {
            Add(found, method.ReturnType);
            AddGenericConstraints(found, method.IsGenericMethodDefinition ? method.GetGenericArguments() : []);
            AddMethod(found, type, method);
        }

        foreach (var constructor in type.GetConstructors(Declared))
        {
            AddMethod(found, type, constructor);
        }

        // A type's own members often name it, which is no dependency.
        found.Remove(type);
        return found;
    }

    /// <summary>"A uses B" for every type of <paramref name="assembly"/> in namespace <paramref name="user"/> (or below) that names a type in <paramref name="used"/> (or below).</summary>
    public static List<string> Uses(Assembly assembly, string user, string used)
    {
        var uses = new List<string>();
        foreach (var type in assembly.GetTypes())
        {
            if (!IsIn(type, user))
            {
                continue;
            }

            foreach (var named in Of(type))
            {
                if (IsIn(named, used))
                {
                    uses.Add($"{type.FullName} uses {named.FullName}");
                }
            }
        }

        // Reflection promises no order, so the sort keeps the failure message stable.
        uses.Sort(StringComparer.Ordinal);
        return uses;
    }

    /// <summary>
    /// The added dot stops a match on half a name: Throng.Game.Core covers Throng.Game.Core.X but
    /// not Throng.Game.CoreX. A type without a namespace is in none.
    /// </summary>
    public static bool IsIn(Type type, string space) =>
        type.Namespace is { } name && (name == space || name.StartsWith(space + ".", StringComparison.Ordinal));

    private static void AddMethod(HashSet<Type> found, Type owner, MethodBase method)
    {
        foreach (var parameter in method.GetParameters())
        {
            Add(found, parameter.ParameterType);
        }

        AddAttributes(found, method.GetCustomAttributesData());
        var body = method.GetMethodBody();
        // Abstract and extern methods have no body; their signature has been counted by now.
        if (body == null)
        {
            return;
        }

        foreach (var local in body.LocalVariables)
        {
            Add(found, local.LocalType);
        }

        foreach (var member in InBody(owner, method, body))
        {
            AddMember(found, member);
        }
    }

    /// <summary>The fields, methods and types the method bodies of <paramref name="type"/> name.</summary>
    public static IEnumerable<MemberInfo> InBodies(Type type)
    {
        // GetMethods leaves constructors out; with the Static flag GetConstructors also returns
        // the static one, where static field initialisers run.
        IEnumerable<MethodBase> methods = [.. type.GetMethods(Declared), .. type.GetConstructors(Declared)];
        foreach (var method in methods)
        {
            if (method.GetMethodBody() is { } body)
            {
                foreach (var member in InBody(type, method, body))
                {
                    yield return member;
                }
            }
        }
    }

    private static IEnumerable<MemberInfo> InBody(Type owner, MethodBase method, MethodBody body)
    {
        // A token inside generic code can refer to T, which resolves only when the type parameters
        // of the owner and the method are handed over; non-generic code needs none, hence null.
        var typeArguments = owner.IsGenericTypeDefinition ? owner.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethodDefinition ? method.GetGenericArguments() : null;
        foreach (var token in MemberTokens(body.GetILAsByteArray() ?? []))
        {
            if (method.Module.ResolveMember(token, typeArguments, methodArguments) is { } member)
            {
                yield return member;
            }
        }
    }

    private static void AddMember(HashSet<Type> found, MemberInfo? member)
    {
        switch (member)
        {
            case Type type:
                Add(found, type);
                break;
            case FieldInfo field:
                Add(found, field.DeclaringType);
                Add(found, field.FieldType);
                break;
            case MethodInfo method:
                Add(found, method.DeclaringType);
                Add(found, method.ReturnType);
                // In a call such as Get<Foo>() the argument Foo may appear in neither the
                // declaring type nor the return type.
                foreach (var argument in method.IsGenericMethod ? method.GetGenericArguments() : [])
                {
                    Add(found, argument);
                }

                break;
            case MethodBase constructor:
                Add(found, constructor.DeclaringType);
                break;
        }
    }

    /// <summary>The metadata tokens of the instructions that name a field, method or type.</summary>
    private static IEnumerable<int> MemberTokens(byte[] il)
    {
        // The walk must take the exact length of each instruction, since one wrong step would read
        // operand bytes as opcodes from there on.
        var position = 0;
        while (position < il.Length)
        {
            ushort value = il[position++];
            // 0xFE starts a two-byte opcode; the second byte completes the key.
            if (value == 0xFE)
            {
                value = (ushort)(0xFE00 | il[position++]);
            }

            var code = _opCodes[value];
            switch (code.OperandType)
            {
                // These operands are four-byte tokens. InlineTok belongs to ldtoken, which typeof
                // compiles to.
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineType or OperandType.InlineTok:
                    yield return BitConverter.ToInt32(il, position);
                    position += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a four-byte count and then four bytes per target: three
                    // targets take 4 + 12 = 16 bytes.
                    position += 4 + (4 * BitConverter.ToInt32(il, position));
                    break;
                default:
                    position += OperandSize(code.OperandType);
                    break;
            }
        }
    }

    /// <summary>
    /// The default of four covers strings, signatures, long branches, 32-bit integers and also
    /// ShortInlineR, a four-byte float. InlineSwitch has no fixed size and is dealt with before
    /// this is called.
    /// </summary>
    private static int OperandSize(OperandType operand) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        _ => 4,
    };

    private static void AddAttributes(HashSet<Type> found, IList<CustomAttributeData> attributes)
    {
        foreach (var attribute in attributes)
        {
            Add(found, attribute.AttributeType);
            foreach (var argument in attribute.ConstructorArguments)
            {
                // Value is a Type for a typeof argument; for others the cast gives null, which Add
                // ignores.
                Add(found, argument.Value as Type);
            }
        }
    }

    private static void AddGenericConstraints(HashSet<Type> found, Type[] parameters)
    {
        foreach (var parameter in parameters)
        {
            foreach (var constraint in parameter.GetGenericParameterConstraints())
            {
                Add(found, constraint);
            }
        }
    }

    /// <summary>Adds a type and everything it is built from: elements, generic arguments, pointer signatures.</summary>
    private static void Add(HashSet<Type> found, Type? type)
    {
        if (type == null || type.IsGenericParameter)
        {
            return;
        }

        // Uri[] counts as Uri; the recursion peels off further layers, as in Uri[][].
        if (type.HasElementType)
        {
            Add(found, type.GetElementType());
            return;
        }

        if (type.IsFunctionPointer)
        {
            Add(found, type.GetFunctionPointerReturnType());
            foreach (var parameter in type.GetFunctionPointerParameterTypes())
            {
                Add(found, parameter);
            }

            return;
        }

        // List<Uri[]> puts in Uri and then the open List<>, so two closed forms of one generic
        // type share an entry.
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
        {
            foreach (var argument in type.GetGenericArguments())
            {
                Add(found, argument);
            }

            type = type.GetGenericTypeDefinition();
        }

        found.Add(type);
    }
}
