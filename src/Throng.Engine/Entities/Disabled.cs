namespace Throng.Engine.Entities;

/// <summary>The tag a disabled entity carries; queries skip it unless they ask for it.</summary>
public struct Disabled : IValueComponent
{
}
