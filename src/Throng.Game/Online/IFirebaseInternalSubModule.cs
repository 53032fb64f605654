namespace Throng.Game.Online;

/// <summary>A part of the service module that starts after the services' dependency check.</summary>
public interface IFirebaseInternalSubModule
{
    bool IsEnable { get; }

    /// <summary>Completes when the sub-module is ready or has given up.</summary>
    Task Initialize();
}
