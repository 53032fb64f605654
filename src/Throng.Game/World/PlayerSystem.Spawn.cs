/*
 * Puts a match's leaders on the scene's spawn points and gives each an input logic. SpawnPlayers
 * queues SpawnRoutine on the task system; the routine waits for the match controller, then hands
 * one team index after another to SpawnPlayer, which names and skins the team before Spawn places
 * its leader. Initialize must have run first, since it creates the teams and collections filled
 * here. At the end the main player's index is stored, announced and passed to StartMainPlayer.
 */
using System.Collections;
using Throng.Engine.Rendering;
using Throng.Game.Core;
using Throng.Game.Online;
using Throng.Game.Progress;
using Throng.Game.Tasks;

namespace Throng.Game.World;

public sealed partial class PlayerSystem
{
    public const string SpawnPointTag = TownBuilder.SpawnPointTag;
    public const string LeaderNamePrefix = "Player_";
    public const string AdsBonusUnitCountKey = "AdsBonusUnitCount";

    /// <summary>
    /// Free points of the spawn in progress, on loan from the list pool; null, not an empty list,
    /// means none are left.
    /// </summary>
    private List<Transform>? _spawnPoints;

    public event Action<int>? OnPlayersSpawned;

    public void SpawnPlayers()
    {
        var tasks = App.GetModule<ITaskSystem>();
        if (tasks != null)
        {
            tasks.Subscribe(SpawnRoutine());
        }

        // Clears the Disable flag that UpdateInputs checks; without that the new logics would not
        // be driven.
        SetEnable(true);
    }

    private IEnumerator SpawnRoutine()
    {
        // Whatever a previous match left behind is let go of first, so this one starts clean.
        DisposeInputs();
        _players.Clear();
        Array.Clear(_playersByIndex);
        var match = App.GetModule<IMatchController>();
        // With no match controller registered there is nothing to wait for, and spawning goes
        // ahead.
        while (match != null && !match.CompareStatus(ModuleStatus.CompleteInitialize))
        {
            yield return null;
        }

        // Keeps every index inside the team arrays: a maximum of 6 with 4 teams gives 4 players.
        var count = Math.Min(_maxPlayer, _teams!.Length);
        CollectSpawnPoints(count);
        // -1 equals no index in the loop below, so every leader becomes a bot.
        var human = _onlyBots ? -1 : Random.Range(0, count);
        _nickNamesDrawn = 0;
        // Settled before the loop because bots with a lower index than the human draw their
        // nicknames first and need it too.
        var humanName = human >= 0 ? HumanName(human).TrimEnd() : null;
        // Stops early once the points run out: with 6 players and 4 points, if every spawn
        // succeeds, teams 4 and 5 get no leader.
        for (var index = 0; index < count && _spawnPoints != null; index++)
        {
            SpawnPlayer(index, index == human, humanName);
        }

        // Rebuilt only after the loop, because SpawnPlayer renames the teams. Teams without a
        // leader are listed too; of two equal names the later index wins.
        _teamToIndex.Clear();
        for (var i = 0; i < count; i++)
        {
            _teamToIndex[_teams[i].Name ?? ""] = i;
        }

        if (_spawnPoints != null)
        {
            TmpList<Transform>.Release(ref _spawnPoints);
        }

        if (human < 0)
        {
            human = Random.Range(0, count);
        }

        // Stored before the event, so a handler that reads PlayerIndex gets this match's value.
        _playerIndex = human;
        OnPlayersSpawned?.Invoke(human);
        StartMainPlayer(human);
    }

    private void SpawnPlayer(int index, bool isHuman, string? humanName)
    {
        var team = _teams![index];
        IPlayerController? leader;
        if (isHuman)
        {
            team.UpdateName(humanName!);
            team.Skin = SkinsDatabase.GetSkin(GetOrPush.SelectSkin);
            leader = Spawn(team, index);
            if (leader != null)
            {
                _inputs.Add(InputLogics.CreateHuman(leader));
            }
        }

        else
        {
            // The fallback is the name copied in Initialize, as team.Name may still hold a
            // nickname from an earlier match.
            team.UpdateName(DrawNickname(humanName) ?? _configuredNames[index]);
            team.Skin = SkinsDatabase.GetRandomSkin();
            leader = Spawn(team, index);
            if (leader != null)
            {
                _inputs.Add(InputLogics.CreateBot(leader));
            }
        }
    }

    private void CollectSpawnPoints(int count)
    {
        _spawnPoints = TmpList<Transform>.Get(8);
        if (TagManager.IsDefined(SpawnPointTag))
        {
            foreach (var point in GameObject.FindGameObjectsWithTag(SpawnPointTag))
            {
                _spawnPoints.Add(point.transform);
            }
        }

        if (_spawnPoints.Count < count)
        {
            Log.Error($"PlayerSystem::SpawnPlayers() Error, {count} players but {_spawnPoints.Count} spawn points: {count - _spawnPoints.Count} of them are not spawned");
        }

        if (_spawnPoints.Count == 0)
        {
            TmpList<Transform>.Release(ref _spawnPoints);
        }
    }

    private IPlayerController? Spawn(Team team, int index)
    {
        if (_spawnPoints == null)
        {
            Log.Error("Spawn points is empty!!!");
            return null;
        }

        var template = team.Skin?.Prefab;
        if (template == null)
        {
            Log.Error($"PlayerSystem::SpawnPlayers() Error, team \"{team.Name}\" has no skin to spawn its leader from");
            return null;
        }

        // The point is taken off the list only once a leader exists, so a failed spawn leaves it
        // for the next team and no two leaders share one.
        var at = Random.Range(0, _spawnPoints.Count);
        var point = _spawnPoints[at];
        var leaderObject = template.Instantiate(point);
        leaderObject.name = LeaderNamePrefix + team.Name;
        var leader = leaderObject.GetComponent<IPlayerController>();
        if (leader == null)
        {
            Log.Error($"PlayerSystem::SpawnPlayers() Error, the skin \"{team.Skin}\" makes no leader");
            EngineObject.Destroy(leaderObject);
            return null;
        }

        _spawnPoints.RemoveAt(at);
        if (_spawnPoints.Count == 0)
        {
            TmpList<Transform>.Release(ref _spawnPoints);
        }

        leader.SetTeam(team, (byte)index);
        _players[team.Name ?? ""] = leader;
        _playersByIndex[index] = leader;
        return leader;
    }

    /// <summary>The start-of-match bonus and the camera go to the main player, when it could be spawned.</summary>
    private void StartMainPlayer(int index)
    {
        // Null when the chosen team's spawn failed or the points ran out before its turn.
        var leader = index >= 0 && index < _playersByIndex.Length ? _playersByIndex[index] : null;
        if (leader == null)
        {
            Log.Warning("PlayerSystem::SpawnPlayers() the main player has no leader: no bonus units, no camera to follow it");
            return;
        }

        var bonus = (int)(App.GetModule<IFirebaseModule>()?.Configs.GetLong(AdsBonusUnitCountKey) ?? 0L);
        if (bonus > 0)
        {
            App.GetModule<IWorldGenerator>()?.SpawnUnits(leader.Position, (byte)index, bonus);
        }

        var camera = EngineObject.FindObjectOfType<FollowCamera>();
        if (camera != null)
        {
            camera.Follow = leader.transform;
        }
    }
}
