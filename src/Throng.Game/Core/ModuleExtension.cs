namespace Throng.Game.Core;

/// <summary>The flag arithmetic every module uses on its status.</summary>
public static class ModuleExtension
{
    /// <summary>True when the module's status shares at least one flag with <paramref name="status"/>.</summary>
    public static bool CompareStatus(this IModule module, ModuleStatus status)
    {
        ArgumentNullException.ThrowIfNull(module);
        return (module.Status & status) != 0;
    }

    /// <summary>Switches between Enable and Disable; the initialisation flags stay as they are.</summary>
    public static void SetEnable(this ref ModuleStatus status, bool value)
    {
        status &= ~(ModuleStatus.Disable | ModuleStatus.Enable);
        status |= value ? ModuleStatus.Enable : ModuleStatus.Disable;
    }

    /// <summary>Adds and removes flags in one go; a flag named in both ends up cleared.</summary>
    public static void ReplaceFlags(this ref ModuleStatus status, ModuleStatus removeFlags, ModuleStatus addFlags) =>
        status = (status | addFlags) & ~removeFlags;
}
