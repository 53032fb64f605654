using System.Numerics;
using Throng.Engine.Navigation;
using Throng.Engine.Rendering;
using Throng.Game.Progress;
using Throng.Game.World;

namespace Throng.Demo;

/// <summary>
/// A stand-in crowd for the world scene until the real units arrive: grey wanderers over the
/// town, six team crowds round their leaders (one per skin) near the central plaza, a bullet
/// with its trail, a burst and the aiming line, and the camera brought down to see them.
/// </summary>
internal static class DemoPopulation
{
    private const float NeutralShare = 0.35f;
    /// <summary>
    /// Looked up once, since Tint uses it for every figure.
    /// </summary>
    private static readonly int _colorId = Shader.PropertyToID(Material.ColorProperty);

    public static void Spawn(int figures)
    {
        // Without a town layout nothing is spawned and the camera stays where it was.
        if (TownLayoutLoader.LoadTown() is not { } layout)
        {
            return;
        }

        // The second plaza is used when there is one, otherwise a made-up area at 0, 0. The layout
        // is flat, so its Y becomes the world's Z.
        var plaza = layout.Plazas.Count > 1 ? layout.Plazas[1] : new TownArea("centre", 0f, 0f, 10f, 10f);
        var focus = new Vector3(plaza.X, 0f, plaza.Y);
        var teams = TeamsContent.Pack;
        var root = new GameObject("Demo Population");
        var neutral = (int)(figures * NeutralShare);
        for (var i = 0; i < neutral; i++)
        {
            // Every third neutral, at i = 0, 3, 6 and so on, stands still.
            Figure(root, OpenPoint(layout, focus, 45f), teams.Neutral, moving: i % 3 != 0);
        }

        // A missing pack gives an empty array, and the leaders then fall back to PlainLeader.
        var skins = Resources.Load<SkinsPack>(SkinsDatabase.PackResource)?.Skins ?? [];
        // Integer division drops the remainder: 100 figures and six teams give 35 neutrals and 65
        // / 6 = 10 per team, leaving 5 unspawned. Leaders come on top of this count.
        var perTeam = (figures - neutral) / teams.Count;
        for (var index = 0; index < teams.Count; index++)
        {
            // Spaces the teams evenly on a circle of 9 units round the focus, 60 degrees apart for
            // six teams. OpenPoint may then shift each centre by up to 3 units.
            var angle = index * MathF.Tau / teams.Count;
            var centre = OpenPoint(layout, focus + (new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 9f), 3f);
            var team = teams[index];
            // The modulo reuses skins from the start when there are fewer of them than teams.
            Leader(root, skins.Length > 0 ? skins[index % skins.Length].Prefab : null, centre, team.PlayerColor);
            // Area grows with the square of the radius, so the square root keeps the crowd's
            // density roughly even: 9 figures spread over 2.1 units, 16 over 2.4.
            var spread = 1.2f + (MathF.Sqrt(perTeam) * 0.3f);
            for (var i = 0; i < perTeam; i++)
            {
                Figure(root, OpenPoint(layout, centre, spread), team.UnitColor, moving: true);
            }
        }

        Effects(root, focus, teams);
        AimCamera(focus);
    }

    private static void Figure(GameObject root, Vector3 home, Color color, bool moving)
    {
        var figure = new GameObject("Unit");
        figure.transform.SetParent(root.transform, worldPositionStays: false);
        var renderer = figure.AddComponent<MeshRenderer>();
        renderer.mesh = GameMeshes.Unit;
        Tint(renderer, color);
        var orbit = figure.AddComponent<DemoOrbit>();
        orbit.home = home;
        orbit.radius = moving ? Random.Range(0.6f, 2f) : 0f;
        // The random sign sends about half the walkers the other way round. A speed of 0 also
        // makes Place leave the rotation alone.
        orbit.angularSpeed = moving ? Random.Range(0.9f, 1.6f) * (Random.value < 0.5f ? -1f : 1f) : 0f;
        orbit.angle = Random.Range(0f, MathF.Tau);
        // Called last, as it reads the home, radius, speed and angle set above; it puts the figure
        // on its circle without waiting for the first Update.
        orbit.Place();
    }

    private static void Leader(GameObject root, Prefab? template, Vector3 home, Color color)
    {
        var leader = template != null ? template.Instantiate(root.transform) : PlainLeader(root);

        // The orbit places these stand-ins itself; an agent would pull them back onto its own path.
        if (leader.GetComponent<NavMeshAgent>() is { } agent)
        {
            agent.enabled = false;
        }

        if (leader.GetComponent<Player3D_navMesh>() is { } body)
        {
            body.enabled = false;
        }

        // A skin prefab must have a SkinnedMeshRenderer on itself or a child, and an Animator on
        // its root, or these two lines throw. PlainLeader adds both to its object.
        Tint(leader.GetComponentInChildren<SkinnedMeshRenderer>()!, color);
        leader.GetComponent<Animator>()!.Play("Run");
        var orbit = leader.AddComponent<DemoOrbit>();
        orbit.home = home;
        orbit.radius = 1.5f;
        orbit.angularSpeed = 1.2f;
        // The first shot comes with the first Update, because the orbit's next shot time starts at
        // 0; after that the random intervals keep the leaders out of step.
        orbit.shotInterval = Random.Range(0.8f, 1.6f);
        orbit.Place();
    }

    // Without skins: the bare leader figure, posed from its animator like a skin's.
    private static GameObject PlainLeader(GameObject root)
    {
        var leader = new GameObject("Leader");
        leader.transform.SetParent(root.transform, worldPositionStays: false);
        leader.AddComponent<SkinnedMeshRenderer>().mesh = GameMeshes.Leader;
        leader.AddComponent<Animator>();
        leader.AddComponent<LeaderPose>();
        return leader;
    }

    private static void Effects(GameObject root, Vector3 focus, TeamsPack teams)
    {
        var bullet = new GameObject("Bullet");
        bullet.transform.SetParent(root.transform, worldPositionStays: false);
        bullet.transform.position = focus + new Vector3(-3f, 1.2f, -2f);
        var bulletRenderer = bullet.AddComponent<MeshRenderer>();
        bulletRenderer.mesh = GameMeshes.Bullet;
        Tint(bulletRenderer, new Color(1f, 0.95f, 0.6f));
        var trail = bullet.AddComponent<TrailRenderer>();
        trail.startColor = new Color(1f, 0.9f, 0.4f);
        trail.startWidth = 0.25f;
        // Place is not called here, so the position set above holds until the first Update puts
        // the bullet on its 5-unit circle. At 2.5 radians per second a lap takes about 2.5
        // seconds.
        var flight = bullet.AddComponent<DemoOrbit>();
        flight.home = focus + new Vector3(0f, 1.2f, 0f);
        flight.radius = 5f;
        flight.angularSpeed = 2.5f;

        var burst = new GameObject("Burst").AddComponent<ParticleBurst>();
        burst.transform.SetParent(root.transform, worldPositionStays: false);
        burst.transform.position = focus + new Vector3(4f, 1f, 3f);
        // The modulo keeps the index in range when there is only one team.
        burst.startColor = teams[1 % teams.Count].UnitColor;
        burst.rateOverTime = 30f;
        burst.loop = true;
        burst.Play();

        var aim = new GameObject("Aim").AddComponent<LineRenderer>();
        aim.transform.SetParent(root.transform, worldPositionStays: false);
        aim.SetPosition(0, focus + new Vector3(0f, 0.1f, -1f));
        aim.SetPosition(1, focus + new Vector3(0f, 0.1f, 6f));
        aim.startColor = teams[0].PlayerColor;
        // The same colour with alpha 0, so the line fades out towards its far end.
        aim.endColor = teams[0].PlayerColor.WithAlpha(0f);
        aim.startWidth = 0.3f;
        aim.endWidth = 0.05f;
    }

    private static void AimCamera(Vector3 focus)
    {
        // The scene is still being built, so the camera has not been enabled as the main one yet.
        var camera = GameObject.FindWithTag(Camera.MainCameraTag);
        if (camera == null)
        {
            return;
        }

        // 21 units up and 20 back from the point it looks at, which gives a downward view of about
        // 46 degrees.
        camera.transform.position = focus + new Vector3(0f, 21f, -19f);
        camera.transform.LookAt(focus + new Vector3(0f, 0f, 1f));

        // Show the see-through houses: those just in front of the crowd lose most of their cover.
        Shader.SetGlobalFloat("_PlayerPositionZ", focus.Z - 6f);
        Shader.SetGlobalFloat("_HouseForce", 12f);
        Shader.SetGlobalFloat("_HouseAlphaForce", 0.7f);
    }

    private static void Tint(Renderer renderer, Color color)
    {
        // A property block colours this one renderer, so figures can share a mesh and material and
        // still differ in colour.
        var block = new MaterialPropertyBlock();
        block.SetColor(_colorId, color);
        renderer.SetPropertyBlock(block);
    }

    /// <summary>A point on open ground within <paramref name="radius"/> of <paramref name="centre"/>, clear of every house.</summary>
    private static Vector3 OpenPoint(TownLayout layout, Vector3 centre, float radius)
    {
        // Random trial with a limit of 40, so a crowded area cannot keep the loop running. A point
        // must also lie more than 1 unit inside the town's edges.
        for (var attempt = 0; attempt < 40; attempt++)
        {
            var offset = Random.insideUnitCircle * radius;
            var point = new Vector3(centre.X + offset.X, 0f, centre.Z + offset.Y);
            if (point.X > layout.MinX + 1f && point.X < layout.MaxX - 1f && point.Z > layout.MinY + 1f && point.Z < layout.MaxY - 1f && !InsideHouse(layout, point))
            {
                return point;
            }
        }

        // Reached after 40 misses; the centre is returned without being put to the tests above.
        return centre;
    }

    private static bool InsideHouse(TownLayout layout, Vector3 point)
    {
        foreach (var house in layout.Houses)
        {
            // Into the house's own frame, where it is an axis-aligned rectangle (with a margin for the orbit).
            var angle = -house.Angle * Mathf.Deg2Rad;
            // Turning the offset by minus the house's angle undoes its rotation. For a house at 0,
            // 0 turned 90 degrees, the point (0, 3) becomes x = 3, z = 0, so it is measured along
            // the width.
            var dx = point.X - house.X;
            var dz = point.Z - house.Y;
            var x = (dx * MathF.Cos(angle)) - (dz * MathF.Sin(angle));
            var z = (dx * MathF.Sin(angle)) + (dz * MathF.Cos(angle));
            // The margin of 2.2 is just over the widest walking radius of 2 in Figure, so a walker
            // circling an accepted home stays out of the walls. A house 4 wide blocks homes up to
            // 4.2 from its middle.
            if (MathF.Abs(x) < (house.Width * 0.5f) + 2.2f && MathF.Abs(z) < (house.Depth * 0.5f) + 2.2f)
            {
                return true;
            }
        }

        return false;
    }
}
