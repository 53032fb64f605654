namespace Throng.Game.Core;

/// <summary>A module reference looked up on first use and kept; a failed lookup is tried again next time.</summary>
public sealed class ModuleProxy<TInterfaceModule>
    where TInterfaceModule : class
{
    private TInterfaceModule? _module;

    public TInterfaceModule? Get() => _module ??= App.GetModule<TInterfaceModule>();

    /// <summary>Forgets the cached module; static proxies call this from their reset hook.</summary>
    public void Forget() => _module = null;

    public static explicit operator TInterfaceModule?(ModuleProxy<TInterfaceModule> proxy) => proxy.Get();
}
