/*
 * Fills and tops up a match's crowd from a pool of unit objects, and picks points on the
 * navigation mesh. Initialize starts two routines on the task system: one marks the module
 * complete once the pool knows the unit, the other checks each frame whether a wave is due.
 * BindWorld comes before spawning in a scene, because SpawnUnit parents units to the zone it
 * finds. The opening crowd, waves and bonus units all go through SpawnUnit, and the size of Units
 * limits the waves.
 */
using System.Collections;
using System.Numerics;
using System.Text;
using System.Text.Json.Serialization;
using Throng.Engine.Navigation;
using Throng.Game.Core;
using Throng.Game.SceneObjects;
using Throng.Game.Tasks;

namespace Throng.Game.World;

/// <summary>
/// Owns the crowd units of a match: the neutral population at the start, waves while the match
/// runs, bonus units for a team; and answers where walkable ground is.
/// </summary>
public sealed partial class WorldGenerator : IWorldGenerator
{
    public const string UnitId = "Minions";
    public const string MapZoneTag = "MapZone";

    [JsonInclude, JsonPropertyName("_spawnStartCount")]
    internal int _spawnStartCount;

    [JsonInclude, JsonPropertyName("_maxUnit")]
    internal int _maxUnit;

    [JsonInclude, JsonPropertyName("_spawnNextCooldown")]
    internal SpawnCooldown _spawnNextCooldown = new(3f, 6f);

    [JsonInclude, JsonPropertyName("_spawnCount")]
    internal int _spawnCount;

    private ModuleStatus _status;
    private Transform? _mapZone;
    /// <summary>
    /// The Time.time at which the next wave is due; -1 means at once, since game time is not
    /// negative.
    /// </summary>
    private float _nextSpawn = -1f;

    /// <summary>
    /// System.Text.Json uses this constructor and then sets the marked fields, so a value left out
    /// of the JSON keeps its initial one: 0, or 3 to 6 for the cooldown.
    /// </summary>
    public WorldGenerator()
    {
    }

    public WorldGenerator(int spawnStartCount, int maxUnit, Vector2 spawnNextCooldown, int spawnCount)
    {
        _spawnStartCount = spawnStartCount;
        _maxUnit = maxUnit;
        _spawnNextCooldown = new SpawnCooldown(spawnNextCooldown.X, spawnNextCooldown.Y);
        _spawnCount = spawnCount;
    }

    [JsonIgnore]
    public ModuleStatus Status => _status;

    [JsonIgnore]
    public List<IUnit> Units { get; set; } = [];

    IReadOnlyList<IUnit> IWorldGenerator.Units => Units;

    public void Initialize()
    {
        _status = ModuleStatus.Enable | ModuleStatus.ProcessingInitialize;
        _nextSpawn = -1f;
        Application.quitting += ReleaseQuery;
        var tasks = App.GetModule<ITaskSystem>();
        if (tasks == null)
        {
            // Without a task system neither routine runs, so the status stays at
            // ProcessingInitialize and no waves come.
            return;
        }

        tasks.Subscribe(UpdateRoutine());
        tasks.Subscribe(CompleteWhenUnitsCanSpawn());
    }

    public void SetEnable(bool value) => _status.SetEnable(value);

    public void GetDetails(StringBuilder builder, out GameObject? root) => root = null;

    public void Dispose()
    {
    }

    public void BindWorld()
    {
        // Dropping the mesh makes the next map-wide random point compute the bounds of the new
        // scene.
        _mesh = null;
        _mapZone = GameObject.FindWithTag(MapZoneTag)?.transform;
    }

    public void SpawnUnits()
    {
        _nextSpawn = -1f;
        var most = Math.Max(_spawnStartCount, _maxUnit);
        ReserveUnitChunks(most);
        var units = new List<IUnit>(most);
        for (var i = 0; i < _spawnStartCount; i++)
        {
            SpawnUnit(units);
        }

        // The new list replaces the old one, and only after the loop, so Units shows the former
        // crowd while the new one spawns.
        Units = units;
    }

    public void SpawnUnits(Vector2 position, byte teamIndex, int count)
    {
        // Waves stop at the most units, but a bonus may go past it.
        ReserveUnitChunks(Math.Max(_maxUnit, Units.Count + count));
        _randomResult = position;
        // While this is set, GetRandomPoint3D picks around the given position instead of across
        // the map. The finally block clears it even if a spawn throws, or later points would stay
        // near this one.
        _useFakeRandom = true;
        try
        {
            for (var i = 0; i < count; i++)
            {
                SpawnUnit(Units)?.ForceUpdateTeam(teamIndex);
            }
        }
        finally
        {
            _useFakeRandom = false;
        }
    }

    /// <summary>Makes the unit chunks of the whole match before its units start changing teams.</summary>
    private static void ReserveUnitChunks(int population)
    {
        var world = Engine.Entities.World.Default;
        if (world is not { IsCreated: true })
        {
            return;
        }

        var teams = App.GetModule<IPlayerSystem>()?.GetTeams() is { } known ? known.Count : UnitUpdateSystem.TeamSlots;
        world.GetOrCreateSystem<UnitUpdateSystem>().ReserveUnits(population, teams);
    }

    private IUnit? SpawnUnit(List<IUnit> units)
    {
        var unitObject = PoolGameObjects.GetNextObject(UnitId);
        if (unitObject == null)
        {
            return null;
        }

        unitObject.transform.SetParent(_mapZone, worldPositionStays: false);
        var unit = unitObject.GetComponent<IUnit>();
        unitObject.SetActive(true);
        if (unit != null)
        {
            units.Add(unit);
        }

        return unit;
    }

    private IEnumerator CompleteWhenUnitsCanSpawn()
    {
        while (!PoolGameObjects.Contains(UnitId))
        {
            yield return null;
        }

        _status.ReplaceFlags(ModuleStatus.ProcessingInitialize, ModuleStatus.CompleteInitialize);
    }

    private IEnumerator UpdateRoutine()
    {
        // Looked up once: the match module comes earlier in the record. A run without one
        // (the developer world scene) simply never has an active match.
        var match = OptionalModule.Find<IMatchController>();
        yield return null;
        while (true)
        {
            if ((_status & ModuleStatus.Disable) == 0)
            {
                UpdateWaves(match);
            }

            yield return null;
        }
    }

    private void UpdateWaves(IMatchController? match)
    {
        if (match == null || !match.IsMatchActive)
        {
            _nextSpawn = -1f;
            return;
        }

        var now = Time.time;
        if (_nextSpawn > now)
        {
            return;
        }

        _nextSpawn = now + Random.Range(_spawnNextCooldown.x, _spawnNextCooldown.y);
        // The room left caps the wave: with a maximum of 100 and 97 units, a wave of 5 spawns 3.
        // If bonus units have pushed the count to 104, the result is -4 and the loop does not run.
        // The next time is already set, so a full map waits out another cooldown.
        var count = Math.Min(_spawnCount, _maxUnit - Units.Count);
        for (var i = 0; i < count; i++)
        {
            SpawnUnit(Units);
        }
    }
}
