namespace Throng.Game.Core;

/// <summary>
/// One configured team. The same objects are reused from match to match, only their names and
/// skins change. Two teams are equal only when they are the same object, yet the hash follows
/// the name, so a team's name must not change while it is the key of a hash table.
/// </summary>
public sealed class Team
{
    private readonly Color _playerColor;
    private readonly Color _unitColor;
    private string? _name;

    public Team(string? name, Color playerColor, Color unitColor)
    {
        _name = name;
        _playerColor = playerColor;
        _unitColor = unitColor;
    }

    public string? Name => _name;

    public Color PlayerColor => _playerColor;

    public Color UnitColor => _unitColor;

    public Skin? Skin { get; set; }

    /// <summary>Nicknames typed on a phone keyboard often end in a stray blank or line break; leading blanks are kept as typed.</summary>
    public void UpdateName(string nickName) => _name = nickName.TrimEnd();

    public void SetSkin(Skin? skin) => Skin = skin;

    public override int GetHashCode() => _name?.GetHashCode() ?? 0;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override string ToString() => "Team_" + _name;
}
