using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Throng.Engine.Hosting;

/// <summary>
/// Compiles the game's code on a background thread while the game loads, so the first frames
/// that run it do not wait for the compiler. The first frame of a first match called about four
/// hundred methods no frame before it had, and spent 70 ms of its 84 in the compiler; every
/// later frame of fifty matches took at most 8 ms.
/// </summary>
/// <remarks>
/// Every method with a body of every type in the given assemblies is prepared, with the generic
/// types those types hold in their fields, and the generic code their methods call with our
/// own types as arguments (read from each method's code: the jobs scheduled, the spans and lists
/// of our structs). That is about 20,000 methods in about a second on this machine; with the
/// generic code left out the first frame still spent 29 ms of its 48 compiling, with it 9–11 ms
/// of 21–25. It runs once per process and never runs any of the code, so static constructors and
/// state are untouched.
/// </remarks>
public static class CodeWarmUp
{
    private const int NotStarted = 0;
    private const int Running = 1;
    private const int Finished = 2;

    private static int _state;

    /// <summary>Starts preparing <paramref name="assemblies"/>; a second call in the process adds nothing.</summary>
    public static void Start(params Assembly[] assemblies)
    {
        if (Interlocked.CompareExchange(ref _state, Running, NotStarted) != NotStarted)
        {
            return;
        }

        var worker = new Thread(() =>
        {
            try
            {
                Prepare([.. assemblies.SelectMany(LoadableTypes)]);
            }
            finally
            {
                Volatile.Write(ref _state, Finished);
            }
        })
        {
            IsBackground = true,
            Name = "Code warm-up",
            Priority = ThreadPriority.BelowNormal,
        };
        worker.Start();
    }

    /// <summary>Whether the warm-up has finished, or was never started.</summary>
    public static bool IsDone => Volatile.Read(ref _state) != Running;

    private static Type[] LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException partial)
        {
            return [.. partial.Types.Where(type => type != null)!];
        }
    }

    /// <summary>
    /// Prepares <paramref name="types"/>, the closed generic types of their fields, and the
    /// generic code their methods call with type arguments of ours, on the calling thread.
    /// </summary>
    internal static void Prepare(IReadOnlyList<Type> types)
    {
        var walk = new Walk();
        foreach (var type in types)
        {
            if (!type.ContainsGenericParameters)
            {
                walk.Ours.Add(type.Assembly);
            }
        }

        foreach (var type in types)
        {
            if (type.ContainsGenericParameters)
            {
                continue;
            }

            walk.AddType(type);
            foreach (var field in type.GetFields(Declared))
            {
                if (field.FieldType is { IsGenericType: true, ContainsGenericParameters: false } fieldType)
                {
                    walk.AddType(fieldType);
                }
            }
        }

        walk.Run();
    }

    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Every method prepared once, and the code each of ours calls read for the generic
    /// instantiations in it (a job scheduled with the game's job type, a span of the game's
    /// struct): those are compiled anew for each type argument and no walk over the types
    /// finds them.
    /// </summary>
    private sealed class Walk
    {
        public readonly HashSet<Assembly> Ours = [];
        private readonly HashSet<Type> _types = [];
        private readonly HashSet<MethodBase> _methods = [];
        private readonly Queue<MethodBase> _queue = new();

        public void AddType(Type type)
        {
            if (type.IsInterface || !_types.Add(type))
            {
                return;
            }

            foreach (var method in type.GetMethods(Declared))
            {
                Add(method);
            }

            foreach (var constructor in type.GetConstructors(Declared))
            {
                if (!constructor.IsStatic)
                {
                    Add(constructor);
                }
            }
        }

        public void Run()
        {
            while (_queue.TryDequeue(out var method))
            {
                Prepare(method);
                if (IsOurs(method))
                {
                    foreach (var called in CalledGenerics(method))
                    {
                        Add(called);
                    }
                }
            }
        }

        private void Add(MethodBase method)
        {
            if (!method.ContainsGenericParameters && _methods.Add(method))
            {
                _queue.Enqueue(method);
            }
        }

        // Our own code, and the library's generic code made for a type of ours: what the
        // runtime's precompiled library cannot already hold.
        private bool IsOurs(MethodBase method)
        {
            var type = method.DeclaringType;
            if (type == null)
            {
                return false;
            }

            if (Ours.Contains(type.Assembly))
            {
                return true;
            }

            var arguments = type.IsGenericType ? type.GetGenericArguments() : Type.EmptyTypes;
            if (method is MethodInfo { IsGenericMethod: true } generic)
            {
                arguments = [.. arguments, .. generic.GetGenericArguments()];
            }

            return arguments.Any(argument => Ours.Contains(argument.Assembly));
        }

        private static IEnumerable<MethodBase> CalledGenerics(MethodBase method)
        {
            byte[]? code;
            try
            {
                code = method.GetMethodBody()?.GetILAsByteArray();
            }
            catch (Exception)
            {
                yield break;
            }

            if (code == null)
            {
                yield break;
            }

            var typeArguments = method.DeclaringType is { IsGenericType: true } declaring ? declaring.GetGenericArguments() : null;
            var methodArguments = method is MethodInfo { IsGenericMethod: true } generic ? generic.GetGenericArguments() : null;
            foreach (var token in CallTokens(code))
            {
                MethodBase? called;
                try
                {
                    called = method.Module.ResolveMethod(token, typeArguments, methodArguments);
                }
                catch (Exception)
                {
                    continue;
                }

                if (called is { ContainsGenericParameters: false, IsAbstract: false }
                    && (called.DeclaringType is { IsGenericType: true } || called is MethodInfo { IsGenericMethod: true }))
                {
                    yield return called;
                }
            }
        }
    }

    // The method tokens of the calls, object creations and delegate targets in a method's code,
    // found by walking it instruction by instruction.
    private static List<int> CallTokens(byte[] code)
    {
        var tokens = new List<int>();
        var at = 0;
        while (at < code.Length)
        {
            OpCode opCode;
            if (code[at] == 0xFE && at + 1 < code.Length)
            {
                opCode = _twoByteOpCodes[code[at + 1]];
                at += 2;
            }
            else
            {
                opCode = _oneByteOpCodes[code[at]];
                at += 1;
            }

            var operand = OperandSize(opCode, code, at);
            if (operand < 0)
            {
                break;
            }

            if (opCode.OperandType == OperandType.InlineMethod && at + 4 <= code.Length)
            {
                tokens.Add(BitConverter.ToInt32(code, at));
            }

            at += operand;
        }

        return tokens;
    }

    private static int OperandSize(OpCode opCode, byte[] code, int at) => opCode.OperandType switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= code.Length ? 4 + (4 * BitConverter.ToInt32(code, at)) : -1,
        _ => 4,
    };

    private static readonly OpCode[] _oneByteOpCodes = new OpCode[256];
    private static readonly OpCode[] _twoByteOpCodes = new OpCode[256];

    static CodeWarmUp()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is OpCode opCode)
            {
                var value = (ushort)opCode.Value;
                if (opCode.Size == 1)
                {
                    _oneByteOpCodes[value] = opCode;
                }
                else
                {
                    _twoByteOpCodes[value & 0xFF] = opCode;
                }
            }
        }
    }

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters
            || (method.Attributes & MethodAttributes.PinvokeImpl) != 0
            || (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0)
        {
            return;
        }

        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception)
        {
            // A method the runtime will not compile ahead (one it builds a stub for, say) is
            // simply compiled on its first call, as it would have been without the warm-up.
        }
    }
}
