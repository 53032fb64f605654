using System.Reflection;
using System.Runtime.CompilerServices;

namespace Throng.Engine.Hosting;

/// <summary>
/// Compiles the game's code on a background thread while the game loads, so the first frames
/// that run it do not wait for the compiler. The first frame of a first match called about four
/// hundred methods no frame before it had, and spent 70 ms of its 84 in the compiler; every
/// later frame of fifty matches took at most 8 ms.
/// </summary>
/// <remarks>
/// Every method with a body of every type in the given assemblies is prepared, and the generic
/// types those types hold in their fields (the native lists of job data, say) with it; the
/// generic methods the code instantiates are left to the first call, which is where the little
/// that is left of the first frame's compiling comes from. It runs once per process and never
/// runs any of the code, so static constructors and state are untouched.
/// </remarks>
public static class CodeWarmUp
{
    private static readonly object _gate = new();
    private static Task? _running;

    /// <summary>Starts preparing <paramref name="assemblies"/>; a second call in the process adds nothing.</summary>
    public static void Start(params Assembly[] assemblies)
    {
        lock (_gate)
        {
            if (_running != null)
            {
                return;
            }

            var thread = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            _running = thread.Task;
            var worker = new Thread(() =>
            {
                try
                {
                    PrepareAll(assemblies);
                }
                finally
                {
                    thread.SetResult();
                }
            })
            {
                IsBackground = true,
                Name = "Code warm-up",
                Priority = ThreadPriority.BelowNormal,
            };
            worker.Start();
        }
    }

    /// <summary>Whether the warm-up has finished, or was never started.</summary>
    public static bool IsDone => _running is not { IsCompleted: false };

    /// <summary>How many methods the warm-up prepared; for the report and the tests.</summary>
    public static int Prepared => Volatile.Read(ref _prepared);

    private static int _prepared;

    private static void PrepareAll(Assembly[] assemblies)
    {
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException partial)
            {
                types = [.. partial.Types.Where(type => type != null)!];
            }

            Prepare(types);
        }
    }

    /// <summary>Prepares <paramref name="types"/> and the closed generic types of their fields, on the calling thread.</summary>
    internal static void Prepare(IEnumerable<Type> types)
    {
        var seen = new HashSet<Type>();
        var generics = new List<Type>();
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters)
            {
                continue;
            }

            PrepareType(type, seen);
            CollectFieldGenerics(type, seen, generics);
        }

        // The closed generic types the code keeps in its fields: the same code as the types
        // above, compiled again for each type argument.
        for (var i = 0; i < generics.Count; i++)
        {
            PrepareType(generics[i], seen);
        }
    }

    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static void PrepareType(Type type, HashSet<Type> seen)
    {
        if (type.IsInterface || !seen.Add(type))
        {
            return;
        }

        foreach (var method in type.GetMethods(Declared))
        {
            Prepare(method);
        }

        foreach (var constructor in type.GetConstructors(Declared))
        {
            if (!constructor.IsStatic)
            {
                Prepare(constructor);
            }
        }
    }

    private static void CollectFieldGenerics(Type type, HashSet<Type> seen, List<Type> generics)
    {
        foreach (var field in type.GetFields(Declared))
        {
            var fieldType = field.FieldType;
            if (fieldType is { IsGenericType: true, ContainsGenericParameters: false } && !seen.Contains(fieldType) && !generics.Contains(fieldType))
            {
                generics.Add(fieldType);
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
            Interlocked.Increment(ref _prepared);
        }
        catch (Exception)
        {
            // A method the runtime will not compile ahead (one it builds a stub for, say) is
            // simply compiled on its first call, as it would have been without the warm-up.
        }
    }
}
