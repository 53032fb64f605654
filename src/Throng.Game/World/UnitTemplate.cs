using Throng.Engine.Navigation;
using Throng.Engine.Rendering;

namespace Throng.Game.World;

/// <summary>The crowd unit as the "Minions" pool copies it: inactive until the world generator places it.</summary>
public static class UnitTemplate
{
    public const string WalkClip = "walk";
    public const string RunClip = "run";

    /// <summary>The unit from the installed content: the values of units.json, grey as teams.json has it.</summary>
    public static Prefab Create() => Create(UnitsContent.Settings, TeamsContent.Pack.Neutral);

    public static Prefab Create(UnitSettings settings, Color neutral)
    {
        // Recruited units move to this layer; it exists from the moment units can be made.
        Unit3D_navMesh.BotsLayerNumber();
        var material = new Material(Shader.Find("Lit"), "Minion") { color = neutral };
        return new Prefab(WorldGenerator.UnitId, () => Build(settings, material));
    }

    private static GameObject Build(UnitSettings settings, Material material)
    {
        var root = new GameObject(WorldGenerator.UnitId);
        root.SetActive(false);

        // The agent comes before the unit so it is on the mesh when the unit's enable step warps it.
        var agent = root.AddComponent<NavMeshAgent>();
        agent.speed = settings.Speed;
        agent.acceleration = settings.Acceleration;
        agent.angularSpeed = settings.AngularSpeed;
        agent.stoppingDistance = settings.StoppingDistance;
        agent.radius = settings.Radius;

        var body = root.AddComponent<MeshRenderer>();
        body.mesh = GameMeshes.Unit;
        body.sharedMaterial = material;

        // Its team colour comes as a one-value block when it is recruited, in the middle of a match.
        body.ReservePropertyBlock(1);

        var joinEffect = root.AddComponent<ParticleBurst>();
        joinEffect.burstCount = settings.JoinBurstCount;
        joinEffect.startLifetime = settings.JoinBurstLifetime;

        root.AddComponent<Animator>();

        // The unit plays its clips by index: walking first, running second.
        var animation = root.AddComponent<VertexAnimation>();
        animation.AddClip(new VertexAnimationClip(WalkClip, settings.WalkClipSeconds));
        animation.AddClip(new VertexAnimationClip(RunClip, settings.RunClipSeconds));

        var unit = root.AddComponent<Unit3D_navMesh>();
        unit.BaseSpeed = settings.Speed;
        unit.ColliderRadius = settings.RecruitRadius;
        unit.UseAnimationSystem = true;
        return root;
    }
}
