using System.Numerics;
using Throng.Engine.UI;
using Throng.Game.Core;
using Throng.Game.World;

namespace Throng.Game.Hud;

/// <summary>
/// Gives each leader of a new match its marker once the player system has spawned them: marker
/// k, in the order of this layer's children, goes to the leader of team k. Each frame it moves
/// the markers pinned to the border off the interface's panels and apart from each other.
/// </summary>
public sealed class PlayerMarkers : Behaviour
{
    private readonly List<RectTransform> _panels = [];
    private IPlayerSystem? _players;
    private PlayerTarget[] _markers = [];
    private Vector2[] _centres = [];
    private bool[] _onEdge = [];
    private ScreenRect[] _panelRects = [];

    protected override void Start()
    {
        // A scene without players (a developer scene) has no leaders to mark.
        _players = OptionalModule.Find<IPlayerSystem>();
        if (_players != null)
        {
            _players.OnPlayersSpawned += Attach;
        }

        FindPanels();
    }

    protected override void LateUpdate()
    {
        var count = 0;
        foreach (var marker in _markers)
        {
            if (marker.Player != null && marker.isActiveAndEnabled && marker.GetComponent<RectTransform>() is { } rect)
            {
                var r = rect.rect;
                _centres[count] = new Vector2(r.x + (r.width * 0.5f), r.y + (r.height * 0.5f));
                _onEdge[count] = marker.OnEdge;
                count++;
            }
        }

        if (count == 0)
        {
            return;
        }

        var panels = 0;
        foreach (var panel in _panels)
        {
            if (panel != null && panel.gameObject.activeInHierarchy)
            {
                _panelRects[panels++] = panel.rect;
            }
        }

        var size = _markers[0].GetComponent<RectTransform>()!.rect;
        MarkerLayout.Resolve(_centres.AsSpan(0, count), _onEdge.AsSpan(0, count), new Vector2(size.width, size.height) * 0.5f, _panelRects.AsSpan(0, panels), new Vector2(Screen.width, Screen.height));
        var k = 0;
        foreach (var marker in _markers)
        {
            if (marker.Player != null && marker.isActiveAndEnabled && marker.GetComponent<RectTransform>() != null)
            {
                marker.PlaceAt(_centres[k++]);
            }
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
        _markers = markers;
        _centres = new Vector2[markers.Length];
        _onEdge = new bool[markers.Length];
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

    /// <summary>The board, the clock, the "Scores" list and the ammunition, as the interface beside this layer holds them.</summary>
    private void FindPanels()
    {
        _panels.Clear();
        var hud = transform.parent;
        if (hud == null)
        {
            return;
        }

        Add(hud.gameObject.GetComponentInChildren<GameScore>(true));
        Add(hud.gameObject.GetComponentInChildren<Throng.Game.Hud.Timer>(true)?.transform.parent);
        Add(hud.gameObject.GetComponentInChildren<Score>(true)?.transform.parent);
        Add(hud.gameObject.GetComponentInChildren<ImageAmmo>(true));
        Add(hud.gameObject.GetComponentInChildren<Ammo>(true));
        _panelRects = new ScreenRect[_panels.Count];

        void Add(Component? component)
        {
            if (component?.GetComponent<RectTransform>() is { } rect)
            {
                _panels.Add(rect);
            }
        }
    }
}
