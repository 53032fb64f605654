/*
 * Turns a list of constructor entries into live modules and serves them by interface type.
 * Initialize makes an empty registry, CreateModules fills it entry by entry, then the waiting
 * subscribers run and IsInitialize turns true. GetModule reads that registry; SafeGetModule reads
 * it at once or waits for the event. The registry, the subscribers and the flag are static, so App
 * instances share them and Reset clears all three together.
 */
using System.Text.Json.Serialization;

namespace Throng.Game.Core;

/// <summary>
/// The application record and the process-wide registry it fills: every module, created in the
/// record's order and filed under its interface type.
/// </summary>
public sealed class App
{
    private static Dictionary<Type, IModule>? _modules;
    private static Action? _onInitializeSubscribers;

    [JsonInclude]
    [JsonPropertyName("_name")]
    internal string _name = "App";

    [JsonInclude]
    [JsonPropertyName("_constructors")]
    internal List<ModuleConstructorInfo>? _constructors;

    static App() => StaticState.RegisterReset(Reset);

    public App()
    {
    }

    public App(List<ModuleConstructorInfo>? constructors) => _constructors = constructors;

    public static bool IsInitialize { get; private set; }

    /// <summary>Raised once, at the end of the first successful Initialize; subscribers are then dropped.</summary>
    public static event Action _onInitialize
    {
        add => Swap(value, add: true);
        remove => Swap(value, add: false);
    }

    [JsonIgnore]
    public string Name => _name;

    [JsonIgnore]
    public IReadOnlyList<ModuleConstructorInfo> Constructors => _constructors ?? [];

    /// <summary>The registered modules, in registration order, for diagnostics.</summary>
    public static IReadOnlyDictionary<Type, IModule> Modules => _modules ?? new Dictionary<Type, IModule>();

    public static TInterfaceModule? GetModule<TInterfaceModule>()
        where TInterfaceModule : class
    {
        var type = typeof(TInterfaceModule);
        if (!type.IsInterface)
        {
            Log.Error($"App::GetModule() Error: Type \"{type.Name}\" is not an interface!");
            return null;
        }

        // The key is the exact interface type named in the record, so asking for a base interface
        // of a registered one finds nothing.
        if (_modules != null && _modules.TryGetValue(type, out var module))
        {
            return module == null ? null : (TInterfaceModule)module;
        }

        Log.Error($"App::GetModule() Error: Module with type \"{type.Name}\" not found!");
        return null;
    }

    public static void SafeGetModule<TInterfaceModule>(Action<TInterfaceModule?>? callback)
        where TInterfaceModule : class
    {
        if (IsInitialize)
        {
            callback?.Invoke(GetModule<TInterfaceModule>());
            return;
        }

        // Before initialisation the lookup itself is put off, not just the callback, so it sees
        // the registry once the modules are in it. The callback gets null if the lookup fails.
        _onInitialize += () =>
        {
            if (callback != null)
            {
                callback(GetModule<TInterfaceModule>());
            }
        };
    }

    public static void Reset()
    {
        _modules = null;
        _onInitializeSubscribers = null;
        IsInitialize = false;
    }

    public void SetNameByAssetName(string assetName) => _name = assetName;

    public void Initialize(bool force)
    {
        if (!force && IsInitialize)
        {
            return;
        }

        // Leaving here keeps IsInitialize false and the subscribers waiting, so a later call on a
        // record with entries can still serve them.
        if (_constructors == null)
        {
            Log.Error("App::Initialize() Dictionary \"Constructors\" is empty!");
            return;
        }

        // The registry has to exist before CreateModules runs, because a module's Initialize may
        // call GetModule. It finds only entries already added: with A, B and C in the record, B
        // can reach A, but not itself or C.
        _modules = new Dictionary<Type, IModule>(_constructors.Count);
        CreateModules();

        // Taking the subscribers and clearing the field in one step keeps a forced second run from
        // calling them again.
        var subscribers = Interlocked.Exchange(ref _onInitializeSubscribers, null);
        subscribers?.Invoke();
        IsInitialize = true;
    }

    public void CreateModules()
    {
        if (_constructors == null || _modules == null)
        {
            return;
        }

        foreach (var entry in _constructors)
        {
            if (!entry.IsEnable)
            {
                continue;
            }

            if (entry.ModuleType == null)
            {
                Log.Error("App::CreateModules() Error, null type...");
                continue;
            }

            if (entry.Create(out var module))
            {
                // A second module under the same interface is a broken record: let it fail loudly.
                _modules.Add(entry.ModuleType, module);
            }
            else
            {
                Log.Error($"App::CreateModules() Module with type {entry.ModuleType.Name} don't created...");
            }
        }
    }

    private static void Swap(Action value, bool add)
    {
        Action? current, next;
        do
        {
            current = Volatile.Read(ref _onInitializeSubscribers);
            // Delegates are immutable, so both calls build a new list and leave current alone;
            // removing the last subscriber gives null. The exchange below stores the result only
            // if the field still holds current.
            next = add ? (Action?)Delegate.Combine(current, value) : (Action?)Delegate.Remove(current, value);
        }
        while (Interlocked.CompareExchange(ref _onInitializeSubscribers, next, current) != current);
    }
}
