using Throng.Game.Core;
using Throng.Game.World;

namespace Throng.Game.Hud;

/// <summary>
/// Gives each leader of a new match its marker once the player system has spawned them: marker
/// k, in the order of this layer's children, goes to the leader of team k.
/// </summary>
public sealed class PlayerMarkers : Behaviour
{
    private IPlayerSystem? _players;

    protected override void Start()
    {
        // A scene without players (a developer scene) has no leaders to mark.
        _players = OptionalModule.Find<IPlayerSystem>();
        if (_players != null)
        {
            _players.OnPlayersSpawned += Attach;
        }
    }

    protected override void OnDestroy()
    {
        if (_players != null)
        {
            _players.OnPlayersSpawned -= Attach;
        }
    }

    private void Attach(int mainIndex)
    {
        PlayerTarget.MainIndex = mainIndex;
        var markers = gameObject.GetComponentsInChildren<PlayerTarget>();
        var teams = _players!.GetTeams().Count;
        for (var index = 0; index < teams; index++)
        {
            if (_players.GetPlayer((byte)index) is not { } leader)
            {
                continue;
            }

            if (index < markers.Length)
            {
                markers[index].Attach(leader);
            }
            else if (markers.Length > 0)
            {
                Log.Error($"PlayerMarkers::Attach() Error, {markers.Length} markers in the scene: team \"{leader.Team.Name}\" has none");
            }
        }
    }
}
