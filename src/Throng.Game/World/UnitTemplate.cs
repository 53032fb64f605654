using Throng.Engine.Navigation;
using Throng.Engine.Rendering;

namespace Throng.Game.World;

/// <summary>The crowd unit as the "Minions" pool copies it: inactive until the world generator places it.</summary>
public static class UnitTemplate
{
    public const float AgentSpeed = 3.5f;
    public const float AgentRadius = 0.35f;
    public const float StoppingDistance = 0.5f;
    public const float RecruitRadius = 0.6f;

    public static readonly Color Grey = new(0.62f, 0.63f, 0.66f);

    public static Prefab Create()
    {
        // Recruited units move to this layer; it exists from the moment units can be made.
        Unit3D_navMesh.BotsLayerNumber();
        var material = new Material(Shader.Find("Lit"), "Minion") { color = Grey };
        return new Prefab(WorldGenerator.UnitId, () => Build(material));
    }

    private static GameObject Build(Material material)
    {
        var root = new GameObject(WorldGenerator.UnitId);
        root.SetActive(false);

        // The agent comes before the unit so it is on the mesh when the unit's enable step warps it.
        var agent = root.AddComponent<NavMeshAgent>();
        agent.speed = AgentSpeed;
        agent.acceleration = 12f;
        agent.angularSpeed = 540f;
        agent.stoppingDistance = StoppingDistance;
        agent.radius = AgentRadius;

        var body = root.AddComponent<MeshRenderer>();
        body.mesh = MeshKind.Figure;
        body.sharedMaterial = material;

        var joinEffect = root.AddComponent<ParticleBurst>();
        joinEffect.burstCount = 10;
        joinEffect.startLifetime = 0.5f;

        root.AddComponent<Animator>();
        var animation = root.AddComponent<VertexAnimation>();
        animation.AddClip(new VertexAnimationClip("walk", 1f));
        animation.AddClip(new VertexAnimationClip("run", 0.6f));

        var unit = root.AddComponent<Unit3D_navMesh>();
        unit.BaseSpeed = AgentSpeed;
        unit.ColliderRadius = RecruitRadius;
        unit.UseAnimationSystem = true;
        return root;
    }
}
