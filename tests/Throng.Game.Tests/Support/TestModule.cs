using Throng.Game.Core;

namespace Throng.Game.Tests.Support;

/// <summary>A module that records its initialisations and what it could see of the registry then.</summary>
public sealed class TestModule : IAlphaModule, IBetaModule
{
    private ModuleStatus _status;

    public int InitializeCount { get; private set; }

    public Func<object?>? LookupDuringInitialize { get; set; }

    public object? SeenDuringInitialize { get; private set; }

    public ModuleStatus Status => _status;

    public void Initialize()
    {
        InitializeCount++;
        // Runs before the status is set, so a lookup that finds this module sees it not yet
        // complete. With no delegate set, the result is null.
        SeenDuringInitialize = LookupDuringInitialize?.Invoke();
        _status = ModuleStatus.Enable | ModuleStatus.CompleteInitialize;
    }

    public void SetEnable(bool value) => _status.SetEnable(value);

    public void Dispose()
    {
    }
}
