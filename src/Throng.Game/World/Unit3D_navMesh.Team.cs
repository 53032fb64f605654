/*
 * Moves a unit to a new leader and keeps the static state that all units share for it: team
 * colours, module lookups and the match hook. OnEnable calls HookMatchBegin, which has the colour
 * caches emptied at each match begin. OnUpdateTeam and ForceUpdateTeam lead to ChangeLeader, which
 * fills those caches on demand. ResetShared returns the shared state to its start.
 */
using Throng.Engine.Rendering;
using Throng.Game.Core;

namespace Throng.Game.World;

public sealed partial class Unit3D_navMesh
{
    public const string BotsLayer = "Bots";

    // Free slot for the game's own layer; the engine names 0 to 5.
    private const int BotsLayerIndex = 8;

    // Shared by every unit: one property block and one effect colour per team, instead of per unit.
    private static readonly Dictionary<Team, MaterialPropertyBlock> _teamMaterial = new(6);
    private static readonly Dictionary<byte, Color> _teamParticleColor = new(6);
    private static IWorldGenerator? _worldGenerator;
    private static IPlayerSystem? _playerSystem;
    private static bool _matchHooked;

    static Unit3D_navMesh() => StaticState.RegisterReset(ResetShared);

    /// <summary>
    /// A failed lookup leaves the field null, so the search is repeated on each read until a
    /// generator is found.
    /// </summary>
    private static IWorldGenerator? WorldGenerator => _worldGenerator ??= OptionalModule.Find<IWorldGenerator>();

    private static IPlayerSystem? PlayerSystem => _playerSystem ??= OptionalModule.Find<IPlayerSystem>();

    /// <summary>Teams keep their objects between matches but change names and skins, so the caches start over each match.</summary>
    public static void ClearTeamCaches()
    {
        _teamMaterial.Clear();
        _teamParticleColor.Clear();
    }

    /// <summary>The layer the recruited units are on; defined by the game on first use.</summary>
    public static int BotsLayerNumber()
    {
        var layer = LayerMask.NameToLayer(BotsLayer);
        if (layer < 0)
        {
            LayerMask.Define(BotsLayerIndex, BotsLayer);
            layer = BotsLayerIndex;
        }

        return layer;
    }

    private static void ResetShared()
    {
        ClearTeamCaches();
        _worldGenerator = null;
        _playerSystem = null;
        // Lets the next enabled unit hook the match again after a reset.
        _matchHooked = false;
    }

    private static void HookMatchBegin()
    {
        if (_matchHooked)
        {
            return;
        }

        // Set before subscribing, so that however many units are enabled, the handler is added
        // once.
        _matchHooked = true;
        if (App.IsInitialize)
        {
            SubscribeToMatch();
        }
        else
        {
            App._onInitialize += SubscribeToMatch;
        }
    }

    private static void SubscribeToMatch()
    {
        var match = OptionalModule.Find<IMatchController>();
        if (match != null)
        {
            match.OnMathBegin += ClearTeamCaches;
        }
    }

    private static MaterialPropertyBlock TeamMaterial(Team team)
    {
        if (!_teamMaterial.TryGetValue(team, out var block))
        {
            // The colour is read only when the block is made; a later change of UnitColor shows
            // after ClearTeamCaches.
            block = new MaterialPropertyBlock();
            block.SetColor(Color, team.UnitColor);
            _teamMaterial[team] = block;
        }

        return block;
    }

    private static Color TeamParticleColor(IPlayerController player)
    {
        if (!_teamParticleColor.TryGetValue(player.TeamIndex, out var color))
        {
            color = player.Team.UnitColor;
            _teamParticleColor[player.TeamIndex] = color;
        }

        return color;
    }

    private void ChangeLeader(IPlayerController? player)
    {
        // OnUpdateTeam may pass the current leader on every frame, since _lastTeam stays neutral
        // after a join; this test keeps such calls from attaching again or restarting the clip and
        // burst.
        if (player == null || ReferenceEquals(player, Player))
        {
            return;
        }

        Player?.Detach(this);
        player.Attach(this);
        if (UseAnimationSystem)
        {
            _meshAnimator?.Play(RunClip);
        }
        else
        {
            _animator?.SetInteger(StateAnimation, JoinedState);
        }

        Player = player;
        // From here on FollowSpeed scales the leader's speed, not the unit's own.
        _speed = player.Speed;
        gameObject.layer = BotsLayerNumber();
        // Zero makes the path due at once, so the unit need not wait out its former leader's
        // interval.
        _timeUpdatePath = 0f;
        if (_meshRenderer != null && _meshRenderer.isVisible && _particle != null)
        {
            _particle.startColor = TeamParticleColor(player);
            _particle.time = 0f;
            _particle.Play();
        }

        _meshRenderer?.SetPropertyBlock(TeamMaterial(player.Team));
    }
}
