/*
 * Fills the world exactly once, by polling. Start looks up the generator; Update then returns
 * early on each frame until navigation data is active and the generator has finished initializing,
 * binds the world, spawns the units and sets IsPopulated, which stops further work. Without a
 * generator, Update does nothing.
 */
using Throng.Engine.Navigation;
using Throng.Game.Core;
using Throng.Game.World;

namespace Throng.Game.DevTools;

/// <summary>Waits, as the game scene does, for navigation data and a ready world generator, then binds and fills the world once.</summary>
public sealed class WorldPopulator : Behaviour
{
    private IWorldGenerator? _generator;

    public bool IsPopulated { get; private set; }

    protected override void Start()
    {
        _generator = App.GetModule<IWorldGenerator>();
        if (_generator == null)
        {
            Log.Error("WorldPopulator::Start() no world generator, the world stays empty");
        }
    }

    protected override void Update()
    {
        if (IsPopulated || _generator == null
            || !NavMeshSurface.IsAnyDataActive || !_generator.CompareStatus(ModuleStatus.CompleteInitialize))
        {
            return;
        }

        // Must come before SpawnUnits. The maximum is only ever raised: with a maximum of 150, a
        // count of 200 lifts it to 200, and a count of 50 leaves it.
        if (WorldPopulation.UnitCount is { } count && _generator is WorldGenerator generator)
        {
            generator._spawnStartCount = count;
            generator._maxUnit = Math.Max(generator._maxUnit, count);
        }

        _generator.BindWorld();
        _generator.SpawnUnits();
        IsPopulated = true;
        Log.Info($"WorldPopulator::Update() {_generator.Units.Count} units spawned");
    }
}
