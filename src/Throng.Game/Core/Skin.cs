namespace Throng.Game.Core;

/// <summary>
/// The look of a crowd leader: the template spawned as the leader, its pictures and the sound
/// played when it is shown in the menu. Two skins are the same skin when their names match.
/// </summary>
public sealed class Skin : IEquatable<Skin>
{
    private readonly string _name;
    private readonly string? _soundOnSelect;
    private readonly Prefab? _prefab;
    private readonly string? _preview;
    private readonly SkinPreviewRect _previewRect;
    private readonly string? _miniIcon;

    public Skin(string name, string? soundOnSelect, Prefab? prefab, string? preview, SkinPreviewRect previewRect, string? miniIcon)
    {
        _name = name;
        _soundOnSelect = soundOnSelect;
        _prefab = prefab;
        _preview = preview;
        _previewRect = previewRect;
        _miniIcon = miniIcon;
    }

    public string Name => _name;

    /// <summary>Name of the synthesised sound, or null for a silent skin.</summary>
    public string? SoundOnSelect => _soundOnSelect;

    public Prefab? Prefab => _prefab;

    /// <summary>Name of the large carousel picture.</summary>
    public string? Preview => _preview;

    public SkinPreviewRect PreviewRect => _previewRect;

    /// <summary>Name of the small avatar on the score boards.</summary>
    public string? MiniIcon => _miniIcon;

    /// <summary>The check the skins catalogue's editor runs on a template; the messages are the editor's own.</summary>
    public static bool IsValid(Prefab? prefab, out string errorMessage)
    {
        if (prefab == null)
        {
            errorMessage = "Укажите префаб скина!";
            return false;
        }

        if (!prefab.HasRootComponent<IPlayerController>())
        {
            errorMessage = "GameObject должен иметь компонент наследуемый от IPlayerController";
            return false;
        }

        errorMessage = "";
        return true;
    }

    public bool Equals(Skin? other) =>
        other is not null && (ReferenceEquals(this, other) || string.Equals(_name, other._name, StringComparison.Ordinal));

    public override bool Equals(object? obj) => obj is Skin other && Equals(other);

    public override int GetHashCode() => _name == null ? 0 : StringComparer.Ordinal.GetHashCode(_name);

    public override string ToString() => _name;
}
