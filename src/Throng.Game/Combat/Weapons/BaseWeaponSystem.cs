using System.Collections;
using System.Text;
using System.Text.Json.Serialization;
using Throng.Game.Core;
using Throng.Game.Tasks;
using Throng.Game.World;

namespace Throng.Game.Combat.Weapons;

/// <summary>
/// The weapon module: the weapons by name, and every team's weapon state by team name. It
/// decides whether a shot may leave and, once a frame while a match runs, gives ammunition back.
/// The record names its weapons; their numbers live in Content/weapons.json.
/// </summary>
public sealed class BaseWeaponSystem : IWeaponSystem
{
    [JsonInclude, JsonPropertyName("_defaultWeapon")]
    internal string? _defaultWeapon;

    [JsonInclude, JsonPropertyName("_allWeapons")]
    internal List<string?>? _allWeapons;

    private readonly Func<string, IWeapon?>? _find;
    private ModuleStatus _status;
    private Dictionary<string, IWeapon> _weapons = [];
    private Dictionary<string, PlayerWeaponData> _playerParams = [];
    private IPlayerSystem? _playerSystem;

    public BaseWeaponSystem()
    {
    }

    /// <summary>A module whose weapon names are looked up in <paramref name="find"/> rather than the content file.</summary>
    public BaseWeaponSystem(string? defaultWeapon, List<string?>? allWeapons, Func<string, IWeapon?> find)
    {
        _defaultWeapon = defaultWeapon;
        _allWeapons = allWeapons;
        _find = find;
    }

    [JsonIgnore]
    public ModuleStatus Status => _status;

    [JsonIgnore]
    public IWeapon? DefaultWeapon { get; private set; }

    /// <summary>The weapons by name, for diagnostics.</summary>
    [JsonIgnore]
    public IReadOnlyDictionary<string, IWeapon> Weapons => _weapons;

    public void Initialize()
    {
        _status = ModuleStatus.Enable | ModuleStatus.CompleteInitialize;
        DefaultWeapon = Find(_defaultWeapon);
        if (DefaultWeapon == null)
        {
            // Every leader takes the default weapon; without one nobody can shoot.
            Log.Error($"BaseWeaponSystem::Initialize() Error, default weapon \"{_defaultWeapon}\" not found");
        }

        _playerParams = new Dictionary<string, PlayerWeaponData>(StringComparer.Ordinal);
        BindAllWeapons();
        App.GetModule<ITaskSystem>()?.Subscribe(Regenerate());
    }

    public void SetEnable(bool value) => _status.SetEnable(value);

    public void GetDetails(StringBuilder builder, out GameObject? root) => root = null;

    public void Dispose()
    {
    }

    public IWeapon? GetWeapon(string? name) =>
        !string.IsNullOrEmpty(name) && _weapons.TryGetValue(name, out var weapon) ? weapon : DefaultWeapon;

    public void UpdateWeapon(IWeapon weapon, string player)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        _playerParams[player] = new PlayerWeaponData(weapon);
    }

    public bool TryFire(string player) => _playerParams.TryGetValue(player, out var data) && data.TryFire(Time.timeAsDouble);

    public bool CanFire(string playerTeam) => _playerParams.TryGetValue(playerTeam, out var data) && data.CanFire(Time.timeAsDouble);

    public PlayerWeaponData GetWeaponData(string playerTeam) =>
        _playerParams.TryGetValue(playerTeam, out var data)
            ? data
            : throw new KeyNotFoundException($"BaseWeaponSystem::GetWeaponData() no weapon state for team \"{playerTeam}\"");

    private void BindAllWeapons()
    {
        if (_allWeapons == null)
        {
            _weapons = new Dictionary<string, IWeapon>(StringComparer.Ordinal);
            return;
        }

        _weapons = new Dictionary<string, IWeapon>(_allWeapons.Count, StringComparer.Ordinal);
        foreach (var name in _allWeapons)
        {
            if (Find(name) is { } weapon)
            {
                _weapons[weapon.Name] = weapon;
            }
            else
            {
                Log.Warning($"BaseWeaponSystem::Initialize() weapon \"{name}\" not found, skipped");
            }
        }
    }

    private IWeapon? Find(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        return _find != null ? _find(name) : WeaponsContent.Pack.Find(name);
    }

    // Between matches the player system is switched off, and so is regeneration: a new match
    // starts every team from a full magazine anyway.
    private IEnumerator Regenerate()
    {
        yield return null;
        _playerSystem = App.GetModule<IPlayerSystem>();
        yield return null;
        while (true)
        {
            _playerSystem ??= OptionalModule.Find<IPlayerSystem>();
            if (_playerSystem != null && !_playerSystem.CompareStatus(ModuleStatus.Disable))
            {
                var now = Time.timeAsDouble;
                foreach (var data in _playerParams.Values)
                {
                    data.Regen(now);
                }
            }

            yield return null;
        }
    }
}
